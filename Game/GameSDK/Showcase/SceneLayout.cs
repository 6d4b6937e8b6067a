using GameSDK.Arena;
using Quarn;

namespace GameSDK.Showcase;

/// <summary>Where the parts of the scene go on a surface of a given size, and the arena's floor-to-pixel mapping.</summary>
public readonly struct SceneLayout
{
    private const float Margin = 16f;
    private const float SideWidth = 340f;

    public SceneLayout(int width, int height)
    {
        Width = width;
        Height = height;
        float skyHeight = MathF.Round(height * 0.36f);
        Sky = new EngineRect(0f, 0f, width, skyHeight);
        float top = skyHeight + Margin;
        float sideWidth = Math.Min(SideWidth, width * 0.4f);
        Side = new EngineRect(width - sideWidth - Margin, top, sideWidth, height - top - Margin);
        var area = new EngineRect(Margin, top, Side.x - (2f * Margin), height - top - Margin);

        // The floor keeps its proportions, centred in its area.
        Scale = Math.Max(0.01f, Math.Min(area.width / (2f * ArenaSimulation.HalfWidth), area.height / (2f * ArenaSimulation.HalfDepth)));
        float floorWidth = 2f * ArenaSimulation.HalfWidth * Scale;
        float floorHeight = 2f * ArenaSimulation.HalfDepth * Scale;
        Floor = new EngineRect(area.x + ((area.width - floorWidth) / 2f), area.y + ((area.height - floorHeight) / 2f), floorWidth, floorHeight);
    }

    public int Width { get; }

    public int Height { get; }

    public EngineRect Sky { get; }

    public EngineRect Floor { get; }

    /// <summary>The heads-up and log column on the right.</summary>
    public EngineRect Side { get; }

    /// <summary>Pixels per arena unit.</summary>
    public float Scale { get; }

    public EngineVector2 ToScreen(Kivra.Physics.Vector3 point) => new(
        Floor.x + ((point.x + ArenaSimulation.HalfWidth) * Scale),
        Floor.y + ((point.z + ArenaSimulation.HalfDepth) * Scale));

    /// <summary>The floor point under a surface pixel, or null when the pixel is off the floor.</summary>
    public Kivra.Physics.Vector3? ToFloor(EngineVector2 pixel)
    {
        if (pixel.x < Floor.x || pixel.y < Floor.y || pixel.x > Floor.x + Floor.width || pixel.y > Floor.y + Floor.height)
        {
            return null;
        }

        return new Kivra.Physics.Vector3(
            ((pixel.x - Floor.x) / Scale) - ArenaSimulation.HalfWidth,
            0f,
            ((pixel.y - Floor.y) / Scale) - ArenaSimulation.HalfDepth);
    }

    /// <summary>A point of the sky path (x −1…1, y −1 at the horizon to 0 at the top) in surface pixels.</summary>
    public EngineVector2 ToSky(EngineVector3 path)
    {
        float horizon = Sky.y + Sky.height - 12f;
        float top = Sky.y + 48f;
        float left = Sky.x + 48f;
        float span = Sky.width - 96f;
        return new EngineVector2(left + ((path.x + 1f) / 2f * span), horizon - ((path.y + 1f) * (horizon - top)));
    }
}
