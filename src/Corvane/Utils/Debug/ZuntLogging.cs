using System.Numerics;
using Engine;

namespace Corvane.ZuntUtils;

/// <summary>Settings for developer logging. Its output operations do nothing in this build.</summary>
public class ZuntLogging : DataAsset
{
    public const string ResourcePath = "Corvane/ZuntLogging";

    private static ZuntLogging? instance;

    public static readonly Vector4 defaultColor = Vector4.One;

    public bool showLogs = true;
    public bool showDraws = true;

    /// <summary>The settings asset; the defaults when the content provides none.</summary>
    public static ZuntLogging Instance => instance ??= new ZuntLogging { Name = ResourcePath };

    /// <summary>Uses the given asset as the settings (the content loader hands it over).</summary>
    public static void Use(ZuntLogging asset) => instance = asset;

    public static bool ShowLogs
    {
        get => Instance.showLogs;
        set => Instance.showLogs = value;
    }

    public static new void Log(string message) { }

    public static void DrawLine(Vector3 start, Vector3 end) { }

    public static void DrawLine(Vector3 start, Vector3 end, Vector4 color) { }

    public static void ClearLogConsole() { }
}
