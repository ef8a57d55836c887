using Delvora.Platform.Physics;

namespace Delvora.Bench;

/// <summary>
/// <c>level-trace FROM TO [SECONDS]</c>: the level benchmarks' scripted play (<see cref="LevelScript"/>)
/// of the level of each seed in FROM..TO for SECONDS of game time (default 20), printing one line a
/// seed with a 64-bit FNV-1a hash of every body's position and velocity bits after every frame.
/// Two builds that print the same lines simulated those runs identically.
/// </summary>
public static class LevelTraceBench
{
    public static void Run(int from, int to, int seconds = 20)
    {
        BenchLog.WarningsOnly();
        for (int seed = from; seed <= to; seed++)
        {
            using var script = new LevelScript(seed);
            var engine = script.Host.Engine;
            ulong hash = 14695981039346656037UL;
            void Mix(float v)
            {
                hash ^= (uint)BitConverter.SingleToInt32Bits(v);
                hash *= 1099511628211UL;
            }
            int bodies = 0;
            for (int f = 0; f < seconds * 90; f++)
            {
                script.Before(f);
                script.Host.Step();
                bodies = 0;
                foreach (var o in engine.AllObjects)
                {
                    if (o.IsDestroyed || o.GetComponent<Rigidbody2D>() is not { } rb)
                        continue;
                    bodies++;
                    var p = o.transform.position;
                    var v = rb.velocity;
                    Mix(p.X);
                    Mix(p.Y);
                    Mix(v.X);
                    Mix(v.Y);
                }
            }
            Console.WriteLine($"seed {seed}: {hash:x16} ({bodies} bodies at the end)");
        }
    }
}
