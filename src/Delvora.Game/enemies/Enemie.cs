// The nested enumeration keeps the game's own lower-case name, component.
#pragma warning disable CS8981
using System.Text.Json.Serialization;
using Delvora.Platform;

namespace Delvora.Game.Enemies;

/// <summary>
/// An enemy definition (data asset, one per kind of enemy): what a generic enemy object becomes when the
/// object placer hands it over — life, speed, voice, colours, animations and its movement behaviours.
/// </summary>
public sealed class Enemie
{
    /// <summary>The movement behaviours added to the object, in order.</summary>
    public component[] components { get; set; } = [];

    /// <summary>True: the hero cannot stomp this enemy.</summary>
    public bool dontStepOnIt { get; set; }

    /// <summary>Local height of the leg sensors of walking and chasing enemies.</summary>
    public float legHeight { get; set; } = -0.5f;

    public int maxLife { get; set; } = 1;
    public float speed { get; set; } = 1;

    /// <summary>1-based voice number in the sound manager's enemy list; 0 is silent.</summary>
    public int soundNum { get; set; }

    public bool hasGlow { get; set; }
    public Color glowColor { get; set; } = Color.white;
    public Color bloodColor { get; set; } = new(0.55f, 0.14f, 0.19f);

    /// <summary>The ball thrown by the ball-shooting behaviour (template path), if any.</summary>
    public string? extraObject { get; set; }

    /// <summary>The swimming behaviour's sprite faces the other way.</summary>
    public bool reverseSprite { get; set; }

    /// <summary>Looping animations by index (0 standing, 1 moving for walkers and chasers).</summary>
    public Animation[] anims { get; set; } = [];

    public Animation AtackAnim { get; set; } = new();
    public Animation DieAnim { get; set; } = new();

    /// <summary>The definition's asset name, filled in when it is loaded.</summary>
    [JsonIgnore] public string name { get; set; } = "";

    /// <summary>The movement behaviours; a value's name is the name of the behaviour component it adds.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<component>))]
    public enum component
    {
        Walker = 0,
        Chaser = 1,
        FlyChaser = 2,
        Jump = 3,
        SwimChaser = 4,
        BallShoot = 5,
    }
}
