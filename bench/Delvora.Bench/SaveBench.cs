using BenchmarkDotNet.Attributes;
using Delvora.Game.Progress;
using Delvora.Platform;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Bench;

/// <summary>
/// Writing and loading the save file with a record of the shipped catalogue sizes: the full write
/// (stamp, tamper text, stream, temporary file flushed to disk, rename), the full load of a new
/// process (read, decode, tamper check, list check), and the stream steps alone.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveBench
{
    string directory = null!;
    SaveStore store = null!;
    SaveManager record = null!;
    byte[] stream = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchLog.WarningsOnly();
        directory = Path.Combine(Path.GetTempPath(), "delvora-savebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        store = new SaveStore(directory, CatalogueSizes.Default);
        store.saveUserName("Benchmark Player");
        store.saveCoinsData(123456);
        store.saveMainLevel(2000);
        record = store.Record;
        store.saveData(record);
        stream = SaveStreamWriter.ToBytes(record, SaveSettings.Default.libraryName);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(directory, recursive: true);

    [Benchmark]
    public bool WriteFile() => store.saveData(record);

    [Benchmark]
    public int LoadFile() => new SaveStore(directory, CatalogueSizes.Default).getSavedCoins();

    [Benchmark]
    public byte[] EncodeStream() => SaveStreamWriter.ToBytes(record, SaveSettings.Default.libraryName);

    [Benchmark]
    public SaveManager? DecodeStream() => SaveStreamReader.TryRead(stream, SaveSettings.Default.maxListLength, out _);

    [Benchmark]
    public string TamperText() => store.TamperText(record);
}
