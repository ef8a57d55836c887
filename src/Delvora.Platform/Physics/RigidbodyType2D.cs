namespace Delvora.Platform.Physics;

/// <summary>How a body moves: under forces and contacts, only by its own velocity, or not at all.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }
