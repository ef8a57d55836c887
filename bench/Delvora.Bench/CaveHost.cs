using Delvora.Platform;
using Delvora.Platform.Drawing;
using Delvora.Platform.Hosting;

namespace Delvora.Bench;

/// <summary>A headless game in a throwaway data directory, with what a cave's objects need registered as the level scene registers it.</summary>
static class CaveHost
{
    public static HeadlessHost Start(string folderPrefix, Assets assets, out string dataDir)
    {
        dataDir = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(dataDir, assets: assets);
        var e = host.Engine;
        SpriteAtlas.Register(e.Assets);
        // The loot and weapons the cave's objects place.
        Delvora.Game.Player.PickupTemplates.Register(e);
        Delvora.Game.Player.WeaponTemplates.Register(e, e.Assets.LoadData<Delvora.Game.Level.Lists>(Delvora.Game.Level.Lists.Path) ?? new Delvora.Game.Level.Lists());
        return host;
    }
}
