/*
 * Steps identical physics worlds on many threads and compares them with runs made one at a time.
 * Run builds, steps and disposes a world of its own, so a difference can only come from state
 * shared between worlds.
 */
using System.Numerics;

namespace Delvora.Tests.Physics;

public class ThreadedWorldsTests
{
    // Boxes sliding and bouncing on a chain floor with a wall: every step evaluates chain contacts.
    static (float x, float y, int enters) Run(int seed)
    {
        using var s = new PhysicsScene();
        var map = s.Terrain();
        PhysicsScene.FillRow(map, 0, -20, 20);
        PhysicsScene.FillColumn(map, 20, 1, 6);
        var boxes = new List<Delvora.Platform.Physics.Rigidbody2D>();
        var logs = new List<ContactLog>();
        for (int i = 0; i < 6; i++)
        {
            var (go, body, _) = s.Box("box" + i, new Vector2(-10 + i * 2.5f, 2 + i * 0.4f), new Vector2(0.5f, 0.5f));
            // Seeds 0, 1 and 2 give speeds 4, 5 and 6, three runs that differ from each other.
            body.velocity = new Vector2(4 + seed % 3, 0);
            boxes.Add(body);
            logs.Add(go.AddComponent<ContactLog>());
        }
        s.Steps(240);
        var last = boxes[^1].transform.position;
        return (last.X, last.Y, logs.Sum(l => l.Count("CollisionEnter:Terrain")));
    }

    [Fact]
    public void Worlds_stepped_on_several_threads_at_once_give_the_same_results_as_one_at_a_time()
    {
        // ToArray finishes the lone runs before the parallel ones begin; a lazy query would not.
        var expected = Enumerable.Range(0, 3).Select(Run).ToArray();
        var results = new (float, float, int)[48];
        // Run 7 uses seed 1 and is compared with expected[1]; each of the three seeds is repeated
        // 16 times.
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = 12 }, i => results[i] = Run(i % 3));
        for (int i = 0; i < results.Length; i++)
            Assert.Equal(expected[i % 3], results[i]);
    }
}
