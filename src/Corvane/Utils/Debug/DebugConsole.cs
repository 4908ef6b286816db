/*
 * Collects log messages into one rich-text string and mirrors it to a label. Awake prepares the
 * colour codes and then subscribes to the log; from there each message passes through
 * OnMessageLogged to WriteOnDebug, until OnDestroy unsubscribes. The isTransparent flag ties
 * writing to ChangeAlpha: it selects the colour codes for new entries, while ChangeAlpha converts
 * the codes of entries already written. Dragging is split in two, with Drag recording where the
 * panel was grabbed and Update moving it until release.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvane.ZuntUtils;

/// <summary>
/// An on-screen log console: every log message, newest first, warnings and errors coloured, with a transparent
/// mode, dragging and copying to the clipboard.
/// </summary>
public class DebugConsole : Behaviour
{
    public Image? textBackground;
    public CanvasGroup? textCanvasGroup;
    public Image? sliderBackground;
    public Image? sliderHandle;
    public Label? logText;
    public SceneObject? toggleable;
    public Scrollbar? scrollbar;
    public Transform? consolePanel;

    public float handleAlpha = 0.5f;
    public float backgroundsAlpha = 0.3f;
    public Vector4 logTextTransparentColor = new(0, 0, 0, 1);
    public Vector4 transparentErrorColor = UiColor.Hex("#B00020");
    public Vector4 transparentWarningColor = UiColor.Hex("#8A5A00");
    public Vector4 opaqueErrorColor = UiColor.Hex("#FF6B6B");
    public Vector4 opaqueWarningColor = UiColor.Hex("#FFD166");
    public bool showPresentation;

    /// <summary>
    /// Awake overwrites these four codes from the colours above. They serve both as the colour
    /// written into an entry and as the search key when ChangeAlpha recolours old entries, so both
    /// uses must keep the same format.
    /// </summary>
    public string transparentErrorStr = "";
    public string opaqueErrorStr = "";
    public string transparentWarningStr = "";
    public string opaqueWarningStr = "";

    public bool isTransparent;
    /// <summary>
    /// Awake replaces this with the label's own colour, which ChangeAlpha restores on returning to
    /// opaque mode.
    /// </summary>
    public Vector4 logTextOriginalColor = Vector4.One;
    public bool dragIsActive;
    public Vector3 dragOffset;

    private string text = "";

    /// <summary>The whole log as the console shows it.</summary>
    public string Text => text;

    protected override void Awake()
    {
        if (logText != null)
        {
            logTextOriginalColor = logText.Color;
            logText.Text = "";
        }
        text = "";
        transparentErrorStr = ToRgbHex(transparentErrorColor);
        opaqueErrorStr = ToRgbHex(opaqueErrorColor);
        transparentWarningStr = ToRgbHex(transparentWarningColor);
        opaqueWarningStr = ToRgbHex(opaqueWarningColor);
        // Subscribing comes last, so the first message already finds the colour codes filled in
        // and the text cleared.
        Log.MessageLogged += OnMessageLogged;
    }

    protected override void OnDestroy() => Log.MessageLogged -= OnMessageLogged;

    protected override void Start()
    {
        if (scrollbar != null) scrollbar.Value = 1;
        if (showPresentation) StartRoutine(Presentation());
    }

    private void OnMessageLogged(LogMessage message) => WriteOnDebug(message.Text, message.StackTrace, message.Level);

    /// <summary>Puts a log entry in front of the text; the stack trace is not shown.</summary>
    public void WriteOnDebug(string logString, string stackTrace, LogLevel type)
    {
        // The colour is baked into the entry at writing time, according to the current mode. A
        // warning "low" becomes a bold "W:low" ahead of the older text; other levels get no prefix
        // or colour.
        text = type switch
        {
            LogLevel.Warning => "<b><color=#" + (isTransparent ? transparentWarningStr : opaqueWarningStr) + ">W:" + logString + "</color></b>\r\n\n" + text,
            LogLevel.Error => "<size=45><b><color=#" + (isTransparent ? transparentErrorStr : opaqueErrorStr) + ">E:" + logString + "</color></b></size>\r\n\n" + text,
            _ => logString + "\r\n\n" + text,
        };
        if (logText != null) logText.Text = text;
    }

    public void ChangeAlpha()
    {
        if (!isTransparent)
        {
            SetAlpha(sliderHandle, handleAlpha);
            SetAlpha(textBackground, backgroundsAlpha);
            SetAlpha(sliderBackground, backgroundsAlpha);
            if (logText != null) logText.Color = logTextTransparentColor;
            // Changing the label's colour does not affect spans with their own colour tag, so the
            // codes inside the stored text are swapped as well.
            text = text.Replace(opaqueErrorStr, transparentErrorStr).Replace(opaqueWarningStr, transparentWarningStr);
            // The transparent console stops taking pointer input, so clicks can reach what lies
            // behind it.
            SetTextInput(false);
            isTransparent = true;
        }
        else
        {
            SetAlpha(sliderHandle, 1);
            SetAlpha(textBackground, 1);
            SetAlpha(sliderBackground, 1);
            if (logText != null) logText.Color = logTextOriginalColor;
            text = text.Replace(transparentErrorStr, opaqueErrorStr).Replace(transparentWarningStr, opaqueWarningStr);
            SetTextInput(true);
            isTransparent = false;
        }
        if (logText != null) logText.Text = text;
    }

    private void SetTextInput(bool on)
    {
        if (textCanvasGroup == null) return;
        textCanvasGroup.Interactable = on;
        textCanvasGroup.BlocksRaycasts = on;
    }

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image == null) return;
        // Only alpha changes; the image's red, green and blue are carried over.
        var c = image.Color;
        image.Color = new Vector4(c.X, c.Y, c.Z, alpha);
    }

    public void CopyLog() => Runtime.Application.Clipboard = text;

    public void ToggleConsole()
    {
        if (toggleable == null) return;
        toggleable.SetActive(!toggleable.ActiveInHierarchy);
    }

    public void Drag()
    {
        if (consolePanel == null) return;
        // Keeping the grab offset stops the panel from jumping to the pointer: a panel at (500,
        // 300) grabbed at (480, 290) stays (20, 10) away from it.
        dragOffset = DragMath.Offset(Input, consolePanel.Position);
        dragIsActive = true;
    }

    protected override void Update()
    {
        if (!dragIsActive || consolePanel == null) return;
        // Follow returns false on release and leaves position at its default, so the panel must
        // not be moved in that case.
        if (!DragMath.Follow(Input, dragOffset, out var position)) dragIsActive = false;
        else consolePanel.Position = position;
    }

    /// <summary>Six hexadecimal digits RRGGBB.</summary>
    internal static string ToRgbHex(Vector4 c)
    {
        // Clamping and the two-digit format guarantee six digits in total: 1.2 gives FF, 0.5 gives
        // 80 and 0.02 gives 05.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);
        return $"{B(c.X):X2}{B(c.Y):X2}{B(c.Z):X2}";
    }

    /// <summary>
    /// Sends its samples through the log itself, so they take the same path as real messages: the
    /// first after 3 seconds, the last after 26.
    /// </summary>
    private IEnumerator Presentation()
    {
        yield return new WaitForSeconds(3);
        Log.Info("Testando log comum");
        yield return new WaitForSeconds(3);
        Log.Warning("Testando warning");
        yield return new WaitForSeconds(3);
        Log.Error("Testando error");
        yield return new WaitForSeconds(3);
        Log.Info("Teste do alpha");
        yield return new WaitForSeconds(3);
        Log.Warning("Teste de drag");
        yield return new WaitForSeconds(6);
        Log.Info("Teste de cópia");
        yield return new WaitForSeconds(5);
        Log.Error("Cores amigáveis para daltonicos!!!");
        yield return new WaitForSeconds(3);
    }
}
