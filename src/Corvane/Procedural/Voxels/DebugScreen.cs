/*
 * Each Update reads the values on display as a tuple and rebuilds the label's text only when that
 * tuple differs from the last one shown. The rate is sampled after that check, so a new rate
 * reaches the label on the next Update. Start takes half the world's size, which Compose subtracts
 * so that positions and chunks count from the middle of the world.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Corvane.Procedural.Voxels;

/// <summary>A text overlay: the frame rate (renewed about once a second), the player's block position and chunk.</summary>
public class DebugScreen : Behaviour
{
    public World? world;
    public Label? text;
    public float frameRate;
    public float timer;
    public int halfWorldSizeInVoxels;
    public int halfWorldSizeInChunks;
    public PlayerInteractionWorld? playerInteractionWorld;

    protected override void Start()
    {
        // References that are already set are kept; with no world found, both halves keep their
        // values and nothing is looked up again.
        world ??= SceneLookup.Named(Runtime, "World")?.GetComponent<World>();
        text ??= GetComponent<Label>();
        if (world != null)
        {
            halfWorldSizeInVoxels = world.WorldSizeInVoxels.X / 2;
            halfWorldSizeInChunks = world.Size.X / 2;
        }
    }

    // what the text was last made from: it is made again only when one of them changes
    private (float Rate, int X, int Y, int Z, int Cx, int Cz, int HalfVoxels, int HalfChunks, bool Player)? shown;
    private string? lastText;

    protected override void Update()
    {
        if (text != null)
        {
            var now = Inputs();
            // The reference test also rebuilds the text when the label holds a string other than
            // the one put there last.
            if (shown != now || !ReferenceEquals(text.Text, lastText))
            {
                lastText = Compose();
                text.Text = lastText;
                shown = now;
            }
        }
        if (timer > 1f)
        {
            // The rate comes from this single frame, not an average, and drops the fraction: 0.016
            // s gives 62.
            var frame = Time.UnscaledDeltaTime;
            frameRate = frame > 0 ? (int)(1f / frame) : 0;
            timer = 0;
        }
        else timer += Time.DeltaTime;
    }

    /// <summary>
    /// Whatever Compose prints must be covered here, or its changes won't show. Flooring keeps
    /// moves within one block from forcing a rebuild.
    /// </summary>
    private (float, int, int, int, int, int, int, int, bool) Inputs()
    {
        if (playerInteractionWorld == null) return (frameRate, 0, 0, 0, 0, 0, halfWorldSizeInVoxels, halfWorldSizeInChunks, false);
        var p = playerInteractionWorld.Transform.Position;
        var chunk = playerInteractionWorld.PlayerChunkXZ;
        return (frameRate, (int)MathF.Floor(p.X), (int)MathF.Floor(p.Y), (int)MathF.Floor(p.Z), chunk.X, chunk.Z,
            halfWorldSizeInVoxels, halfWorldSizeInChunks, true);
    }

    internal string Compose()
    {
        var c = CultureInfo.InvariantCulture;
        var s = new System.Text.StringBuilder();
        s.Append(frameRate.ToString(c)).Append(" fps\n\n");
        if (playerInteractionWorld != null)
        {
            var p = playerInteractionWorld.Transform.Position;
            // With a half size of 80, X 79.5 floors to 79 and prints -1.
            s.Append("XYZ: ").Append(((int)MathF.Floor(p.X) - halfWorldSizeInVoxels).ToString(c)).Append(" / ")
                .Append(((int)MathF.Floor(p.Y)).ToString(c)).Append(" / ")
                .Append(((int)MathF.Floor(p.Z) - halfWorldSizeInVoxels).ToString(c)).Append('\n');
            var chunk = playerInteractionWorld.PlayerChunkCoord;
            s.Append("Chunk: ").Append((chunk.x - halfWorldSizeInChunks).ToString(c)).Append(" / ").Append((chunk.z - halfWorldSizeInChunks).ToString(c));
        }
        return s.ToString();
    }
}
