using Delvora.Platform;

namespace Delvora.Game.Player;

/// <summary>On a weapon lying on the ground (tag "weapPick"): the weapon number it holds.</summary>
public sealed class weapVar : Component
{
    public int num;
}
