using System.Numerics;
using Delvora.Platform.Physics;

namespace Delvora.Tests.Physics;

public class WorldResetTests
{
    /// <summary>Drops a box on a floor and returns where it is after a while, to the last bit.</summary>
    static Vector3 Drop(PhysicsScene s)
    {
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -5, 5);
        var (go, _, _) = s.Box("box", new Vector2(0.13f, 3f), new Vector2(0.5f, 0.5f));
        s.Steps(80);
        var at = go.transform.position;
        s.Engine.Destroy(map.gameObject);
        s.Engine.Destroy(go);
        s.Steps(1);
        return at;
    }

    [Fact]
    public void A_world_is_reset_only_when_empty_and_then_simulates_as_a_new_one()
    {
        using var fresh = new PhysicsScene();
        var expected = Drop(fresh);

        using var used = new PhysicsScene();
        var physics = Physics2D.For(used.Engine);
        physics.IgnoreLayerCollision(3, 4);
        for (int i = 0; i < 5; i++)
            Drop(used);
        var (box, _, _) = used.Box("left over", new Vector2(9, 9), new Vector2(0.5f, 0.5f));
        used.Steps(1);
        Assert.False(physics.ResetWorld());
        used.Engine.Destroy(box);
        used.Steps(1);
        Assert.True(physics.ResetWorld());
        Assert.Equal(expected, Drop(used));
        Assert.Equal(new Vector2(0, -9.81f), physics.gravity);
    }
}
