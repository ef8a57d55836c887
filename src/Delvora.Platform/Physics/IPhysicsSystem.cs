namespace Delvora.Platform.Physics;

/// <summary>What the frame loop asks of the physics world; the engine calls it, the physics layer implements it.</summary>
public interface IPhysicsSystem
{
    /// <summary>Advances the world one fixed step.</summary>
    void Step(float seconds);

    /// <summary>Delivers the contact callbacks found in the last step.</summary>
    void DispatchContacts();

    /// <summary>An object became active or inactive in the hierarchy (contacts with it end when it goes).</summary>
    void ObjectActivationChanged(GameObject obj, bool active);
}
