namespace Delvora.Platform.Input;

/// <summary>One typed character or one editing key, in the order the player typed them.</summary>
public readonly record struct TextEvent(char Character, TextKey? Key)
{
    public bool IsCharacter => Key is null;

    public static TextEvent Typed(char c) => new(c, null);
    public static TextEvent Pressed(TextKey key) => new('\0', key);
}
