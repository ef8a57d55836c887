/*
 * Runs a mote cloud in two stages: myStart builds one object per starting position that MoteSpawn
 * returns, then starts a coroutine that moves them all at a fixed interval. Both stages share
 * parallel lists, so index i must mean the same mote in each. The settings in p must be set before
 * myStart, which otherwise builds nothing and starts no coroutine.
 */
using System.Numerics;
using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.LevelGen;

/// <summary>
/// Ambient motes around the hero: a fixed cloud of small sprites that drift, spin, shrink with their
/// distance from him and are put back near him when they stray out of his box or die by chance.
/// </summary>
public sealed class MapParticles : Component
{
    /// <summary>
    /// About 1/24 s. Drift, spin and death chance are applied per step, so changing this changes
    /// their speed too.
    /// </summary>
    public const float StepSeconds = 0.0416666f;

    public Particles? p;
    public Transform? plT;
    public Material? defaultMaterial;
    public readonly List<Transform> particleList = new();
    public readonly List<Vector3> velocities = new();
    public readonly List<SpriteRenderer> sps = new();

    public void myStart()
    {
        if (p == null)
            return;
        // Stays null when the load throws InvalidOperationException; the motes are then still
        // built and moved.
        Sprite? sprite = null;
        try
        {
            sprite = p.particleSP != null ? Engine.Assets.Load<Sprite>(p.particleSP) : null;
        }
        catch (InvalidOperationException)
        {
        }
        var first = MoteSpawn.FirstPositions(Random, p);
        for (int i = 0; i < first.Length; i++)
        {
            var mote = Engine.CreateObject("particle-" + i, transform);
            particleList.Add(mote.transform);
            var sr = mote.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.color = p.particleColor;
            sr.sortingLayerName = "Background";
            sr.sortingOrder = 20;
            sr.material = defaultMaterial;
            sps.Add(sr);
            mote.transform.position = first[i].position;
            velocities.Add(first[i].velocity);
            mote.transform.localScale = new Vector3(p.particleSize.X, p.particleSize.Y, 1);
            mote.layer = Layers.Mote;
        }
        StartCoroutine(Drift());
    }

    IEnumerator<Wait> Drift()
    {
        while (true)
        {
            // Without a hero transform the cloud centres on the world origin.
            if (p != null)
                Step(p, plT?.position ?? Vector3.Zero);
            yield return Wait.Seconds(StepSeconds);
        }
    }

    void Step(Particles settings, Vector3 hero)
    {
        for (int i = 0; i < particleList.Count; i++)
        {
            var t = particleList[i];
            Vector3 b = t.position;
            float dx = b.X - hero.X, dy = b.Y - hero.Y;
            bool outside = MathF.Abs(dx) > settings.border.X || MathF.Abs(dy) > settings.border.Y;
            // dieProb is a percentage per step; a mote already outside skips that draw.
            if (outside || Random.Range(0f, 100f) <= settings.dieProb)
                t.position = new Vector3(
                    Random.Range(hero.X - settings.spawnRangeX.X, hero.X + settings.spawnRangeX.X),
                    Random.Range(hero.Y - settings.spawnRangeY.Y, hero.Y + settings.spawnRangeY.Y), 0);
            // With border (10, 5), k is 125 / 150 = 0.83 at the hero and 0 at a corner of the box.
            float k = (settings.border.X * settings.border.X + settings.border.Y * settings.border.Y - (dx * dx + dy * dy)) / 150f;
            t.localScale = new Vector3(k * settings.particleSize.X, k * settings.particleSize.Y, 1);
            // At about 24 steps a second this moves a mote roughly 60 times its velocity each
            // second.
            t.position += 2.5f * velocities[i];
            t.localEulerZ += Random.Range(settings.rotationRate.X, settings.rotationRate.Y);
        }
    }
}
