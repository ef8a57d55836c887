using Delvora.Game.Audio;
using Delvora.Game.Player;
using Delvora.Game.Progress;
using Delvora.Platform;
using Delvora.Platform.Physics;

namespace Delvora.Game.Enemies;

/// <summary>
/// The definition holder on a placed enemy: the object placer fills it with the definition and the
/// scene references before it activates the object, then calls <see cref="myStart"/>.
/// </summary>
public sealed class EnemieSpeksHolder : Component
{
    public Enemie? enemie;
    public SaveFile? sf;

    /// <summary>The blood stain sprite ("Sprites/BloodStains/stainN").</summary>
    public string? stain;

    public Rigidbody2D? plRb;
    public GameObject? player;
    public SoundManager? sound;

    /// <summary>The shared combat state's object (tagged "VerticalVar").</summary>
    public GameObject? verticalVar;

    /// <summary>The level exit controller's object (tagged "endPortal").</summary>
    public GameObject? endPortal;

    public NewPlayerMovement? plMov;

    /// <summary>Hands the definition's animations to the object's animator and starts it; nothing without a definition.</summary>
    public void myStart()
    {
        if (enemie == null || GetComponent<My_Animator>() is not { } animator)
            return;
        animator.anims = enemie.anims;
        animator.myStart();
    }
}
