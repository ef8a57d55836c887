/*
 * Checks how a background layer follows the camera. The rig builds a headless engine with a camera
 * and one layer and runs it by frames. The tests let the layer's start delay pass, move the camera
 * by hand, step the host and read the layer's position. The last test loads the cave scene instead
 * and compares the extent of its back wall with the camera's view.
 */
using System.Numerics;
using Delvora.Game.LevelGen;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;

namespace Delvora.Tests.LevelGen;

/// <summary>Perspective tiles: the back layer slides by a share of the camera's travel and never jitters.</summary>
public class PerspectiveTests
{
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// At 90 frames a second three steps last about 0.033 s, which is inside the layer's wait
        /// of a tenth of a second.
        /// </summary>
        public readonly HeadlessHost Host = new(frameSeconds: 1f / 90f);
        public readonly Transform Camera;
        public readonly TilePrespective Layer;

        /// <summary>
        /// The rig never hands the camera to the layer. The layer has to find it by itself, so the
        /// camera is created and tagged before the layer exists.
        /// </summary>
        public Rig(Vector3 layerAt, float distance = 1f, Vector3? scale = null)
        {
            var e = Host.Engine;
            var cam = e.CreateObject("Main Camera");
            cam.tag = Delvora.Platform.Drawing.Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, -10);
            Camera = cam.transform;
            var layer = e.CreateObject("Back");
            layer.transform.position = layerAt;
            layer.transform.localScale = scale ?? Vector3.One;
            Layer = layer.AddComponent(new TilePrespective { distance = distance });
        }

        public Vector3 At => Layer.transform.position;
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_layer_waits_a_tenth_of_a_second_then_takes_its_start_and_follows_the_camera()
    {
        using var rig = new Rig(new Vector3(2, 1, 0), distance: 0.25f);
        rig.Host.Step(3);
        Assert.False(rig.Layer.start);
        Assert.Same(rig.Camera, rig.Layer.camera);
        // Together with the three steps before, this makes about 0.15 s, enough to pass the wait.
        rig.Host.RunSeconds(0.12f);
        Assert.True(rig.Layer.start);
        Assert.Equal(new Vector3(2, 1, 0), rig.Layer.inicial);
        // Started where it stood: no jump.
        Assert.Equal(new Vector3(2, 1, 0), rig.At);
    }

    [Theory]
    // k = 0.25: a fifth of the camera's travel.
    [InlineData(0.25f, 1f, 10f, 5f, 2f + 10f * 0.2f, 1f + 5f * 0.2f)]
    // k = 1 (the default): half, settled, where the step after step rule would swing forever.
    [InlineData(1f, 1f, 10f, 5f, 2f + 10f * 0.5f, 1f + 5f * 0.5f)]
    // The object's scale is part of the share.
    [InlineData(0.5f, 0.5f, -8f, 4f, 2f - 8f * 0.2f, 1f + 4f * 0.2f)]
    public void The_layer_moves_its_share_of_the_camera_travel_and_keeps_z_at_zero(float distance, float scale, float cx, float cy, float x, float y)
    {
        // The share is k / (1 + k), where k is distance times scale. In the third case k = 0.5 *
        // 0.5 = 0.25, the share is 0.25 / 1.25 = 0.2, and a camera at x = -8 takes the layer from
        // 2 to 0.4.
        using var rig = new Rig(new Vector3(2, 1, 0), distance, new Vector3(scale, scale, 1));
        // The wait has to end while the camera is still at x = 0, y = 0. Only then does the
        // position set below equal the camera's travel.
        rig.Host.RunSeconds(0.2f);
        var seen = new List<Vector3>();
        rig.Camera.position = new Vector3(cx, cy, -10);
        for (int i = 0; i < 5; i++)
        {
            rig.Host.Step();
            seen.Add(rig.At);
        }
        // Settled at once, the same in every frame: no back and forth.
        Assert.All(seen, p => Assert.Equal(seen[0], p));
        Assert.Equal(x, rig.At.X, 4);
        Assert.Equal(y, rig.At.Y, 4);
        Assert.Equal(0f, rig.At.Z);
    }

    [Fact]
    public void A_gliding_camera_gives_a_gliding_layer_slower_than_the_view()
    {
        using var rig = new Rig(Vector3.Zero, distance: 0.25f);
        rig.Host.RunSeconds(0.2f);
        float last = rig.At.X;
        for (int i = 1; i <= 90; i++)
        {
            rig.Camera.position = new Vector3(i * 0.05f, 0, -10);
            rig.Host.Step();
            float move = rig.At.X - last;
            // The camera goes 0.05 a frame, so the layer must go 0.01 in every single frame; a
            // jump made good later would fail here.
            Assert.Equal(0.05f * 0.2f, move, 4);
            last = rig.At.X;
        }
    }

    [Fact]
    public void A_cave_back_wall_slides_behind_the_rock_and_stays_drawn_under_the_whole_view()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02f);
        var e = host.Engine;
        e.SetService(new LaunchOptions { scene = JogoScene.Name, seed = 7 });
        JogoScene.Register(e);
        host.Load(JogoScene.Name);
        // Twenty frames of 0.02 s are 0.4 s, so the wall has taken its start before the camera is
        // moved.
        host.Step(20);
        // Single also demands that exactly one active perspective layer exists in the scene.
        var wall = e.Objects.Where(o => o.activeInHierarchy).Select(o => o.GetComponent<TilePrespective>()).OfType<TilePrespective>().Single();
        var map = wall.GetComponent<Delvora.Platform.TileMaps.Tilemap>()!;
        var cam = Delvora.Platform.Drawing.Camera.Main(e)!;
        // The camera at each corner of the cave: the wall's filled cells still cover the view.
        var follow = cam.GetComponent<Delvora.Game.Player.CameraFollow>()!;
        foreach (var corner in new[] { (follow.horizontalBarriers.X, follow.verticalBarriers.X), (follow.horizontalBarriers.Y, follow.verticalBarriers.Y),
            (follow.horizontalBarriers.X, follow.verticalBarriers.Y), (follow.horizontalBarriers.Y, follow.verticalBarriers.X) })
        {
            // With the follow script off, nothing pulls the camera back from the corner before the
            // view is measured.
            follow.enabled = false;
            cam.transform.position = new Vector3(corner.Item1, corner.Item2, -10);
            host.Step();
            var view = WorldView.For(cam);
            var b = map.cellBounds;
            var min = map.CellToWorld(new Delvora.Platform.TileMaps.CellPos(b.xMin, b.yMin));
            var max = map.CellToWorld(new Delvora.Platform.TileMaps.CellPos(b.xMax, b.yMax));
            Assert.True(min.X <= view.center.X - view.worldWidth / 2 && max.X >= view.center.X + view.worldWidth / 2, $"wall {min.X}..{max.X} against the view at {view.center}");
            Assert.True(min.Y <= view.center.Y - view.worldHeight / 2 && max.Y >= view.center.Y + view.worldHeight / 2, $"wall {min.Y}..{max.Y} against the view at {view.center}");
        }
        // The wall has left the origin, so the coverage above was tested on a wall that slides.
        Assert.NotEqual(Vector3.Zero, wall.transform.position);
    }
}
