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

    /// <summary>Before drawing: moves moving bodies' transforms to their drawn poses, <paramref name="alpha"/> of the way through the last step.</summary>
    void PlaceForDrawing(float alpha);

    /// <summary>After drawing: puts every transform <see cref="PlaceForDrawing"/> moved back exactly where the simulation left it.</summary>
    void RestoreAfterDrawing();
}
