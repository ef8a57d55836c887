using Delvora.Platform;

namespace Delvora.Game.Menus;

/// <summary>Opens the pet and item shop.</summary>
public sealed class CallStore : Component
{
    public void callStore() => Engine.Scenes.LoadScene(SceneNames.WeaponsStore);
}
