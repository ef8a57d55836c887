namespace Delvora.Game.LevelGen;

/// <summary>The preference values the layout reads and writes ("firstLinha", "firstColuna").</summary>
public interface ILayoutPreferences
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    void Save();
}

/// <summary>Preferences kept in memory (tools, tests, benchmarks).</summary>
public sealed class MemoryLayoutPreferences : ILayoutPreferences
{
    readonly Dictionary<string, int> values = new();

    public int Saves { get; private set; }

    public int GetInt(string key, int defaultValue) => values.GetValueOrDefault(key, defaultValue);
    public void SetInt(string key, int value) => values[key] = value;
    public void Save() => Saves++;
}
