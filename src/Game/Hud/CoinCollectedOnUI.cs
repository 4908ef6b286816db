using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Delvrun.CoinUI;

/// <summary>A small label panel showing a plus sign and a number, driven by animator triggers.</summary>
public sealed class CoinCollectedOnUI : Behaviour
{
    public SceneObject? holder;
    public Label? valueText;
    public bool initialized;
    public Animator? anim;

    protected override void Awake() => Initialize();

    public void Initialize()
    {
        if (initialized) return;
        anim = GetComponent<Animator>();
        initialized = true;
        holder?.SetActive(false);
    }

    /// <summary>Shows the label with a punch; the position has no effect.</summary>
    public void ShowWithAnimation(int value, Vector3 position)
    {
        holder?.SetActive(true);
        anim?.SetTrigger("punch");
        SetText(value);
    }

    public void Show(int value)
    {
        anim?.SetTrigger("active");
        SetText(value);
    }

    public void Hide() => anim?.SetTrigger("inactive");

    private void SetText(int value)
    {
        valueText?.SetNumber("+", value, []);
    }
}
