using Delvora.Platform;
using Delvora.Platform.Drawing;

namespace Delvora.Game.Menus;

/// <summary>The picture sheet of a still weapon figure, for its swing.</summary>
public sealed class WeaponLook : Component
{
    public SpriteAtlas? atlas;
}
