/*
 * Writes byte streams in the layout of .NET's binary formatter, so that tests can feed the save
 * reader graphs of their own making. Members turns a save record into pairs, Build turns pairs
 * into a stream, and RenameClass joins the two behind the game's reader. Build passes over the one
 * member list several times, and the passes must agree on order and type, because the stream gives
 * all names and types before the first value.
 */
using System.Text;
using Delvora.Game.Progress;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Tests.Progress;

/// <summary>
/// Streams of the save file's format built independently of the game's writer: any class name and
/// any member list, so tests can hand the reader graphs it must refuse.
/// </summary>
static class StreamEdits
{
    /// <summary>The record's members as (name, value) pairs in file order.</summary>
    public static List<(string name, object? value)> Members(SaveManager sm) =>
    [
        ("modificationDate", sm.modificationDate), ("userName", sm.userName), ("mainLevel", sm.mainLevel),
        ("lootKeys", sm.lootKeys), ("initialLootKeys", sm.initialLootKeys), ("playerLife", sm.playerLife),
        ("KeyDay", sm.KeyDay), ("player", sm.player), ("weapon", sm.weapon), ("record", sm.record),
        ("recordCounter", sm.recordCounter), ("coins", sm.coins), ("initialCoins", sm.initialCoins),
        ("gems", sm.gems), ("initialGems", sm.initialGems), ("currentLevel", sm.currentLevel),
        ("maxLife", sm.maxLife), ("hasRevived", sm.hasRevived), ("heroes", sm.heroes), ("Hats", sm.Hats),
        ("pets", sm.pets), ("potions", sm.potions), ("initialPotions", sm.initialPotions), ("Items", sm.Items),
        ("hash", sm.hash),
    ];

    /// <summary>
    /// Rebuilds the whole stream instead of patching it, since the name carries its length and a
    /// different one would shift everything behind it. The library name isn't taken over: the
    /// result has Build's default. Input the reader refuses gives an ArgumentException.
    /// </summary>
    public static byte[] RenameClass(byte[] stream, string newName)
    {
        var sm = SaveStreamReader.TryRead(stream, 4096, out _) ?? throw new ArgumentException("not a save stream");
        return Build(newName, Members(sm));
    }

    /// <summary>A class record with members and types; null values are written as null strings.</summary>
    public static byte[] Build(string className, IReadOnlyList<(string name, object? value)> members, string library = "Lib")
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, new UTF8Encoding(false));
        // The class record is object 1 and the library is id 2, which is written again after the
        // member types to tie the class to it.
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        w.Write((byte)12); w.Write(2); w.Write(library);
        w.Write((byte)5); w.Write(1); w.Write(className); w.Write(members.Count);
        foreach (var (name, _) in members)
            w.Write(name);
        // An unsupported type also gets 0 here and is refused only when its value is written
        // below.
        foreach (var (_, value) in members)
            w.Write(value switch { string or null => (byte)1, int[] or long[] => (byte)7, _ => (byte)0 });
        foreach (var (_, value) in members)
        {
            // Only primitives and arrays add a second byte, the element type for an array. Members
            // of type string, int and long[] give 1 0 7 in the pass above, then 8 9 here.
            byte? primitive = value switch
            {
                bool => 1,
                int => 8,
                long => 9,
                double => 6,
                DateTime => 13,
                int[] => 8,
                long[] => 9,
                _ => null,
            };
            if (primitive is byte p)
                w.Write(p);
        }
        w.Write(2);
        // Ids 1 and 2 are taken. Strings and arrays draw the next ones in member order: a string,
        // an int and an array get 3, none and 4.
        int nextId = 3;
        var arrays = new List<(int id, Array values)>();
        foreach (var (_, value) in members)
        {
            switch (value)
            {
                case null: w.Write((byte)10); break;
                case string s: w.Write((byte)6); w.Write(nextId++); w.Write(s); break;
                case bool b: w.Write(b); break;
                case int i: w.Write(i); break;
                case long l: w.Write(l); break;
                case double d: w.Write(d); break;
                // The kind sits in the top two bits above 62 bits of ticks; Utc is 1, so it sets
                // bit 62.
                case DateTime dt: w.Write((long)((ulong)dt.Ticks | ((ulong)dt.Kind << 62))); break;
                // Only a reference goes here; the contents follow the class record under the same
                // id.
                case Array a: w.Write((byte)9); arrays.Add((nextId, a)); w.Write(nextId++); break;
                default: throw new ArgumentException(value.GetType().Name);
            }
        }
        foreach (var (id, values) in arrays)
        {
            w.Write((byte)15); w.Write(id); w.Write(values.Length);
            if (values is int[] ints)
            {
                w.Write((byte)8);
                foreach (int v in ints)
                    w.Write(v);
            }
            else
            {
                w.Write((byte)9);
                foreach (long v in (long[])values)
                    w.Write(v);
            }
        }
        w.Write((byte)11);
        w.Flush();
        return ms.ToArray();
    }
}
