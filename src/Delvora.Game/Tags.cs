namespace Delvora.Game;

/// <summary>
/// The tag table: every tag the game puts on objects or looks them up by. The strings are the
/// game's own (misspellings included) and must not change: scenes, contacts and saved replays
/// recognise objects by them.
/// </summary>
public static class Tags
{
    /// <summary>The engine's default tag; a delayed coin wears it while it may not be taken.</summary>
    public const string Untagged = "Untagged";

    // ----- the hero and what he carries
    public const string Player = "Player";
    /// <summary>The hero's pickup reach.</summary>
    public const string CoinPick = "coinPick";
    /// <summary>The hero's blade reach.</summary>
    public const string Weapon = "weapon";
    /// <summary>The hero's projectiles.</summary>
    public const string Projectile = "Projectile";

    // ----- enemies and hazards
    public const string KillableEnemy = "EnemiesKilleble";
    /// <summary>Spikes and the other hazards that cannot be killed.</summary>
    public const string Hazard = "EnemiesNotKillable";
    public const string Spider = "Spider";
    public const string Bat = "Bat";
    public const string Piranha = "Piranha";
    /// <summary>Balls thrown by ball-shooting enemies.</summary>
    public const string Ball = "ball";
    /// <summary>Cobwebs.</summary>
    public const string Web = "web";

    // ----- the cave
    /// <summary>Liquid bodies.</summary>
    public const string Water = "Water";
    /// <summary>The terrain's collider.</summary>
    public const string TileMap = "TileMap";

    // ----- pickups
    public const string Coins = "Coins";
    public const string Gem = "Gem";
    /// <summary>The totem key.</summary>
    public const string Key = "Key";
    /// <summary>Items taken with the pick button.</summary>
    public const string PickObj = "PickObj";
    /// <summary>Weapons lying on the ground.</summary>
    public const string WeaponPickup = "weapPick";

    // ----- lookup tags of single objects
    /// <summary>The sound object (child 0 carries the music source).</summary>
    public const string Sounds = "Sounds";
    public const string SaveFile = "SaveFile";
    /// <summary>The level manager.</summary>
    public const string SpawnManager = "SpawnManager";
    /// <summary>The shared combat state.</summary>
    public const string VerticalVar = "VerticalVar";
    /// <summary>The level's exit controller.</summary>
    public const string EndPortal = "endPortal";
    /// <summary>The pool holder.</summary>
    public const string Instantiaters = "Instantiaters";
    /// <summary>The chest scene's manager.</summary>
    public const string Chest = "Chest";
    /// <summary>The shop.</summary>
    public const string Store = "Store";
    public const string MenuBackground = "MenuBackground";
}
