using Delvora.Game;
using Delvora.Game.Enemies;
using Delvora.Game.Level;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;

namespace Delvora.Tests.Enemies;

/// <summary>
/// What a level gives its enemies and traps, as the test caves build it: the shared combat state
/// with a background map for the stains, and an exit controller whose object stays inactive, so
/// it only counts.
/// </summary>
sealed class LevelCombat
{
    public readonly VerticalVar Combat;
    public readonly endGamePortal Exit;
    readonly NewPlayerMovement hero;
    readonly SaveFile save;

    public LevelCombat(Engine engine, NewPlayerMovement hero, SaveFile save)
    {
        this.hero = hero;
        this.save = save;
        var vv = engine.CreateObject("VerticalVar");
        vv.tag = Tags.VerticalVar;
        Combat = vv.AddComponent(new VerticalVar { plmov = hero, sf = save });
        Combat.backTileMap = engine.CreateObject("Background").transform;
        hero.vertVar = Combat;
        var exitObj = engine.CreateObject("ExitPortal");
        exitObj.tag = Tags.EndPortal;
        exitObj.SetActive(false);
        Exit = exitObj.AddComponent<endGamePortal>();
    }

    /// <summary>Fills a definition holder with the level's objects, as the object placer does.</summary>
    public void Fill(EnemieSpeksHolder holder)
    {
        holder.sf = save;
        holder.verticalVar = Combat.gameObject;
        holder.player = hero.gameObject;
        holder.plRb = hero.rb;
        holder.plMov = hero;
        holder.endPortal = Exit.gameObject;
        holder.stain = "Sprites/BloodStains/stain0";
    }
}
