namespace Delvora.Platform.Physics;

/// <summary>Which contact callback: the first step of an overlap, each later step, or its end.</summary>
public enum ContactPhase { Enter, Stay, Exit }
