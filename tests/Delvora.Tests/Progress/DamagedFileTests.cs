/*
 * Feeds a store save files broken in four ways and checks how each load ends. RealFile serialises
 * one sample record, Damage turns it into a lazy stream of variants for the chosen kind, and the
 * theory writes each variant to the fixture's save path and reads it through a new store. The
 * fixture's scene list tells the outcome: empty means the file was accepted, a single
 * UserNameScene means it was rejected and replaced.
 */
using Delvora.Game.Progress;

namespace Delvora.Tests.Progress;

/// <summary>
/// Thousands of damaged save files: each load must end without an exception, either with the
/// original progress (the damage hit nothing that counts) or with a fresh record and the damaged
/// file kept aside byte for byte.
/// </summary>
public class DamagedFileTests
{
    static byte[] RealFile(SaveFixture f) => SaveStreamWriter.ToBytes(f.Sample("Ann"), SaveSettings.Default.libraryName);

    public static TheoryData<string> Kinds() => new() { "random bytes", "truncations", "flipped bits", "foreign graphs" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_damaged_file_loads_safely(string kind)
    {
        using var f = new SaveFixture();
        byte[] real = RealFile(f);
        string original = f.Sample("Ann").toString();
        int rejected = 0, accepted = 0;

        foreach (byte[] damaged in Damage(kind, real, f))
        {
            File.WriteAllBytes(f.SavePath, damaged);
            // Clears what earlier rounds kept aside, so that Assert.Single below can only find the
            // copy of this round's file.
            foreach (string old in f.RejectedFiles())
                File.Delete(old);
            var store = f.NewStore();
            // Emptied before the record is read, since a scene left from the round before would
            // make an accepted file look rejected.
            f.Scenes.Clear();

            var sm = store.Record; // must not throw

            if (f.Scenes.Count == 0)
            {
                // Accepted: only bytes outside the counted fields changed.
                accepted++;
                Assert.Equal(original, sm.toString());
                Assert.Empty(f.RejectedFiles());
            }
            else
            {
                rejected++;
                Assert.Equal(["UserNameScene"], f.Scenes);
                Assert.Null(sm.userName);
                Assert.Equal(0, sm.coins);
                Assert.Equal([1, -20, -20], sm.heroes);
                Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(f.RejectedFiles())));
                Assert.True(store.confirmHash(f.ReadFile()));
            }
        }

        // Without this a kind whose variants were all accepted, or that yielded none, could pass.
        // Flipped bits may be accepted, so that kind has no zero check.
        Assert.True(rejected > 0);
        if (kind is "random bytes" or "truncations" or "foreign graphs")
            Assert.Equal(0, accepted);
    }

    static IEnumerable<byte[]> Damage(string kind, byte[] real, SaveFixture f)
    {
        // The fixed seed repeats the same variants on each run, so a failure can be reproduced.
        var rng = new Random(20240517);
        switch (kind)
        {
            case "random bytes":
                for (int i = 0; i < 1500; i++)
                {
                    var bytes = new byte[rng.Next(0, 2 * real.Length)];
                    rng.NextBytes(bytes);
                    // Half of them keep a valid header so the decoder gets further in.
                    if (i % 2 == 0 && bytes.Length >= 17)
                        real.AsSpan(0, 17).CopyTo(bytes);
                    yield return bytes;
                }
                break;
            case "truncations":
                for (int n = 0; n < real.Length; n++)
                    yield return real[..n];
                break;
            case "flipped bits":
                // Takes every third bit: byte 0 gets bits 0, 3 and 6, byte 1 bits 1, 4 and 7, byte
                // 2 bits 2 and 5, so no byte is skipped.
                for (int i = 0; i < real.Length * 8; i += 3)
                {
                    byte[] bytes = (byte[])real.Clone();
                    bytes[i / 8] ^= (byte)(1 << (i % 8));
                    yield return bytes;
                }
                for (int i = 0; i < 500; i++)
                {
                    byte[] bytes = (byte[])real.Clone();
                    for (int j = 0; j < 1 + i % 5; j++)
                        bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                    yield return bytes;
                }
                break;
            case "foreign graphs":
                var members = StreamEdits.Members(f.Sample("Ann"));
                foreach (string name in new[] { "System.Collections.Hashtable", "SaveFile", "SaveManager", "SaveFile+SaveManagers", "" })
                    yield return StreamEdits.Build(name, members);
                // Runs one past the last member so that the extra entry is also tried at the end;
                // RemoveAt has no such index, hence the check on i below.
                for (int i = 0; i <= members.Count; i++)
                {
                    var extra = members.ToList();
                    extra.Insert(i, ("extra" + i, i));
                    yield return StreamEdits.Build("SaveFile+SaveManager", extra);
                    var missing = members.ToList();
                    if (i < missing.Count)
                    {
                        missing.RemoveAt(i);
                        yield return StreamEdits.Build("SaveFile+SaveManager", missing);
                    }
                }
                break;
        }
    }
}
