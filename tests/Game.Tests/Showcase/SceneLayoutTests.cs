/*
 * Tests the mapping between arena coordinates and screen pixels for several surface sizes.
 * ToScreen and ToFloor must be inverses on the floor, and ToFloor gives null elsewhere, which lets
 * a caller tell a floor click from one on the sky or side panel. Screen y grows downwards, so a
 * smaller y is higher up.
 */
using GameSDK.Arena;
using GameSDK.Showcase;
using Kivra.Physics;
using Quarn;

namespace Game.Tests.Showcase;

public class SceneLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void Layout_AnySize_PartsDoNotOverlapAndFitTheSurface(int width, int height)
    {
        var layout = new SceneLayout(width, height);
        // The parts are stacked and ordered: sky above floor, floor left of the side panel, and
        // the last two within the surface's edges.
        Assert.True(layout.Floor.y >= layout.Sky.y + layout.Sky.height);
        Assert.True(layout.Floor.x + layout.Floor.width <= layout.Side.x);
        Assert.True(layout.Side.x + layout.Side.width <= width);
        Assert.True(layout.Floor.y + layout.Floor.height <= height);
    }

    [Fact]
    public void ToFloor_PixelOfAFloorPoint_GivesThePointBack()
    {
        var layout = new SceneLayout(1280, 720);
        var point = new Vector3(-7.5f, 0f, 3.25f);
        Vector3? back = layout.ToFloor(layout.ToScreen(point));
        Assert.NotNull(back);
        // Compared to three decimals, because scaling to pixels and back in floats leaves a
        // rounding error.
        Assert.Equal(point.x, back.Value.x, 3);
        Assert.Equal(point.z, back.Value.z, 3);
    }

    [Fact]
    public void ToFloor_PixelOffTheFloor_IsNull()
    {
        var layout = new SceneLayout(1280, 720);
        // One pixel near the surface's corner and one inside the side panel, so both ways of
        // missing the floor are tried.
        Assert.Null(layout.ToFloor(new EngineVector2(5f, 5f)));
        Assert.Null(layout.ToFloor(new EngineVector2(layout.Side.x + 10f, layout.Side.y + 10f)));
    }

    [Fact]
    public void ToScreen_FloorCorners_AreTheFloorRectangle()
    {
        var layout = new SceneLayout(1280, 720);
        // The smallest x and z land on the rectangle's top left corner, so z grows down the screen
        // without a flip.
        EngineVector2 min = layout.ToScreen(new Vector3(-ArenaSimulation.HalfWidth, 0f, -ArenaSimulation.HalfDepth));
        EngineVector2 max = layout.ToScreen(new Vector3(ArenaSimulation.HalfWidth, 0f, ArenaSimulation.HalfDepth));
        Assert.Equal(layout.Floor.x, min.x, 3);
        Assert.Equal(layout.Floor.y, min.y, 3);
        Assert.Equal(layout.Floor.x + layout.Floor.width, max.x, 3);
        Assert.Equal(layout.Floor.y + layout.Floor.height, max.y, 3);
    }

    [Fact]
    public void ToSky_PathEnds_AreOnTheHorizonAndTheTopIsHigher()
    {
        var layout = new SceneLayout(1280, 720);
        // The path runs in x from -1 to 1, and y = -1 is the horizon; the equal y of both ends
        // must give exactly the same pixel row.
        EngineVector2 rise = layout.ToSky(new EngineVector3(-1f, -1f, 0f));
        EngineVector2 top = layout.ToSky(new EngineVector3(0f, 0f, 0f));
        EngineVector2 set = layout.ToSky(new EngineVector3(1f, -1f, 0f));
        Assert.Equal(rise.y, set.y);
        Assert.True(top.y < rise.y);
        Assert.True(rise.x < top.x && top.x < set.x);
    }
}
