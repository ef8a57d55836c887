using System.Numerics;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_box_dropped_on_a_tile_floor_rests_on_it()
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -5, 5);
        var (go, body, _) = s.Box("box", new Vector2(0.1f, 3f), new Vector2(0.5f, 0.5f));

        s.Steps(150);

        // resting height: floor top plus half the box, plus the solver's contact skin (under 0.02)
        float floorTop = PhysicsScene.Cell;
        Assert.InRange(go.transform.position.Y, floorTop + 0.25f - 0.005f, floorTop + 0.25f + 0.02f);
        Assert.InRange(body.velocity.Length(), 0f, 0.01f);
        Assert.Equal(0.1f, go.transform.position.X, 2);
    }
}
