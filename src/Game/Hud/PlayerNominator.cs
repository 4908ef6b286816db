using Engine;
using Engine.UI;

namespace Delvrun;

/// <summary>Gives a set of name labels distinct random names, each after its country's flag sprite.</summary>
public sealed class PlayerNominator : Behaviour
{
    /// <summary>The sprite name shown for a country outside the list (and for none).</summary>
    public const string BlankCode = "BL";

    private static readonly string[] Codes = ["AR", "BR", "CN", "EN", "IT", "JP", "PT", "RU", "SP", "US"];

    public Label[] nameTextObjects = [];
    public NameDefinitions[] definitions = [];
    public List<string> usedNames = [];

    /// <summary>The flag sprite name of a country.</summary>
    public static string CountryCode(Country country)
    {
        var i = (int)country;
        return i >= 1 && i <= Codes.Length ? Codes[i - 1] : BlankCode;
    }

    /// <summary>The label text: the flag's inline sprite tag, a blank, the name.</summary>
    public static string TagText(Country country, string name) => "<sprite name=\"" + CountryCode(country) + "\"> " + name;

    protected override void Start()
    {
        var defs = definitions.Where(d => d != null && d.names.Length > 0).ToArray();
        foreach (var label in nameTextObjects)
        {
            if (label == null) continue;
            // more labels than names: the rest stay as they are rather than search for ever
            if (defs.SelectMany(d => d.names).All(usedNames.Contains))
            {
                Log.Warning($"{Name}: not enough distinct names for every label");
                return;
            }
            NameDefinitions definition;
            string name;
            do
            {
                definition = defs[Random.Range(0, defs.Length)];
                name = definition.names[Random.Range(0, definition.names.Length)];
            } while (usedNames.Contains(name));
            usedNames.Add(name);
            label.Text = TagText(definition.country, name);
        }
    }
}
