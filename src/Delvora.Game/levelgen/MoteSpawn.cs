using System.Numerics;
using Delvora.Platform;

namespace Delvora.Game.LevelGen;

/// <summary>Where the ambient motes first appear and how they drift: four draws per mote, in mote order.</summary>
public static class MoteSpawn
{
    public static (Vector3 position, Vector3 velocity)[] FirstPositions(SharedRandom random, Particles p)
    {
        var motes = new (Vector3, Vector3)[Math.Max(0, p.particleAmount)];
        for (int i = 0; i < motes.Length; i++)
        {
            int a = random.Range(-13, 33);
            int b = random.Range(-15, 14);
            float vx = random.Range(p.VelX.X, p.VelX.Y);
            float vy = random.Range(p.VelY.X, p.VelY.Y);
            motes[i] = (new Vector3(a, b, 0), new Vector3(vx, vy, 0));
        }
        return motes;
    }
}
