using System.Numerics;
using Delvora.Game.Enemies;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Game.Scenes;
using Delvora.Platform;
using Delvora.Platform.UI;

namespace Delvora.Game.Level;

/// <summary>
/// What makes a level a run that can be won and lost, added to the level scene around the hero,
/// the level manager and the exit portal it already has: the shared combat state, the hero's
/// pickup reach, the totem key, the Ghost and the striking reaper, the exit controller on the
/// portal, the play screen's attack, pick and potion buttons, the ghost timer, the doublers' and
/// the star power's sliders, the game-over card, the loading screen and the rewarded adverts.
/// With the debug option, the debug commands of <see cref="RunDebug"/>. The level scene's
/// builder makes them (<see cref="JogoScene.Run"/>); this holds what it made.
/// </summary>
public sealed class RunObjects
{
    /// <summary>The triggers of the totem key (around its point) and of the exit portal.</summary>
    public static readonly Vector2 KeyBoxSize = new(0.6f, 0.8f), PortalBoxSize = new(0.6f, 1f);

    // The compass arrows stand at the height the compass measures from (2.21 above the view's
    // middle), where the notice band's row has room: the totem's between the band and the pause
    // button, the exit's right of the pause button. x in interface pixels from the screen's middle.
    public const float TotemArrowX = 110, ExitArrowX = 152;

    public VerticalVar vertVar = null!;
    public pickCollider pick = null!;
    public endGamePortal exit = null!;
    public TotemKeyHolder key = null!;
    public ReaperScript ghost = null!, reaper = null!;
    public AddInicializer ads = null!;
    public GameOverCard.Parts card = null!;
    public GameObject hud = null!;
    public Text ghostTimerText = null!, totemText = null!, potionText = null!;
    public GameObject ghostTimer = null!;
    public Button attack = null!, pickButton = null!, potionButton = null!, bootsDrop = null!;
    public Slider coinDoubler = null!, gemDoubler = null!, keyDoubler = null!, star = null!;
    public CompassGuide exitCompass = null!, totemCompass = null!;
    public RunDebug? debug;
}
