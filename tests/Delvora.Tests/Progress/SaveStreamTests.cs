/*
 * Pins down the binary layout of the save file from both sides. What SaveStreamWriter produces is
 * decoded with the platform's NrbfDecoder and, for the declared member types, by a small
 * hand-written walk over the bytes. SaveStreamReader is fed streams from StreamEdits, one faithful
 * and others with a single deviation, and must return either the record or null with a reason. A
 * change to the names, order or types of the members shows up here as a format break.
 */
using System.Formats.Nrbf;
using System.Text;
using Delvora.Game.Progress;

namespace Delvora.Tests.Progress;

public class SaveStreamTests
{
    /// <summary>
    /// The order matters as well as the names: the reader refuses swapped members, and the type
    /// check below uses the position in this list as the index into the types read from the file.
    /// </summary>
    static readonly string[] ExpectedMembers =
    [
        "modificationDate", "userName", "mainLevel", "lootKeys", "initialLootKeys", "playerLife",
        "KeyDay", "player", "weapon", "record", "recordCounter", "coins", "initialCoins", "gems",
        "initialGems", "currentLevel", "maxLife", "hasRevived", "heroes", "Hats", "pets", "potions",
        "initialPotions", "Items", "hash",
    ];

    [Fact]
    public void The_written_file_decodes_as_the_one_record_class_with_its_members_and_types()
    {
        using var f = new SaveFixture();
        f.Store.saveUserName("Ann");
        f.Store.saveData(f.Store.Record);
        byte[] bytes = File.ReadAllBytes(f.SavePath);

        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(bytes)));

        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        // The stored name has the nested-class plus sign but no namespace, although the C# class
        // lives in Delvora.Game.Progress. The reader refuses the name with a namespace in front,
        // so moving or renaming the class must not change this text.
        Assert.Equal("SaveFile+SaveManager", root.TypeName.FullName);
        Assert.Equal(SaveSettings.Default.libraryName, root.TypeName.AssemblyName?.FullName);
        Assert.Equal(ExpectedMembers, root.MemberNames);

        Assert.Equal(f.Clock.Local, root.GetDateTime("modificationDate"));
        Assert.Equal(DateTimeKind.Local, root.GetDateTime("modificationDate").Kind);
        Assert.Equal(SerializationRecordType.BinaryObjectString, root.GetSerializationRecord("userName")!.RecordType);
        Assert.Equal("Ann", root.GetString("userName"));
        Assert.Equal(5, root.GetInt32("playerLife"));
        Assert.Equal(7, root.GetInt32("maxLife"));
        Assert.False(root.GetBoolean("hasRevived"));
        var heroes = Assert.IsAssignableFrom<SZArrayRecord<int>>(root.GetArrayRecord("heroes"));
        Assert.Equal(SerializationRecordType.ArraySinglePrimitive, heroes.RecordType);
        Assert.Equal([1, -20, -20], heroes.GetArray());
        Assert.Equal(f.Store.Record.hash, root.GetString("hash"));

        // The decoder keeps the declared binary types to itself; read them from the class record.
        var (binaryTypes, primitiveTypes) = ClassRecordTypes(bytes);
        for (int i = 0; i < ExpectedMembers.Length; i++)
        {
            // Pairs the kind of member with its primitive code, null where the format stores none.
            // For example userName expects (String, null), while coins falls through to the last
            // arm and expects (Primitive, 8).
            var expected = ExpectedMembers[i] switch
            {
                "modificationDate" => (BinaryType.Primitive, (byte?)13), // DateTime
                "userName" or "hash" => (BinaryType.String, null),
                "hasRevived" => (BinaryType.Primitive, (byte?)1), // Boolean
                "heroes" or "Hats" or "pets" or "Items" => (BinaryType.PrimitiveArray, (byte?)8), // Int32
                _ => (BinaryType.Primitive, (byte?)8), // Int32
            };
            Assert.Equal(expected, (binaryTypes[i], primitiveTypes[i]));
        }
    }

    /// <summary>
    /// A fresh record has no name yet, so it supplies the null. The null must stay a null on
    /// reading and not turn into an empty string.
    /// </summary>
    [Fact]
    public void A_null_name_is_the_null_record_and_reads_back_as_absent()
    {
        using var f = new SaveFixture();
        var sm = f.Store.Record;
        byte[] bytes = SaveStreamWriter.ToBytes(sm, "Lib");

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Null(root.GetRawValue("userName"));
        Assert.Null(SaveStreamReader.TryRead(bytes, 4096, out _)!.userName);
    }

    /// <summary>
    /// The stream does not come from SaveStreamWriter, so a mistake shared by writer and reader
    /// cannot hide here. Its library name differs too, which shows that the reader does not insist
    /// on the one the game writes.
    /// </summary>
    [Fact]
    public void A_stream_built_independently_reads_as_the_same_record()
    {
        using var f = new SaveFixture();
        var sm = f.Sample("Zoë");
        byte[] independent = StreamEdits.Build("SaveFile+SaveManager", StreamEdits.Members(sm), "Another.Library");

        var read = SaveStreamReader.TryRead(independent, 4096, out string? error);

        Assert.Null(error);
        Assert.Equal(sm.toString(), read!.toString());
        Assert.Equal(sm.currentLevel, read.currentLevel);
        Assert.Equal(sm.modificationDate, read.modificationDate);
        Assert.Equal(sm.hash, read.hash);
    }

    /// <summary>
    /// The first text picks the deviation in the test's switch and the second is a part of the
    /// expected error. A new kind needs its own case there: without one the stream stays valid, is
    /// read, and the test fails.
    /// </summary>
    public static TheoryData<string, string> RefusedStreams() => new()
    {
        { "another class", "the stream holds class" },
        { "same name in another namespace", "the stream holds class" },
        { "an extra member", "unexpected members" },
        { "a missing member", "unexpected members" },
        { "members out of order", "unexpected members" },
        { "coins as Int64", "member coins is not an Int32" },
        { "hasRevived as Int32", "member hasRevived is not a Boolean" },
        { "userName as Int32", "member userName is not a string" },
        { "heroes as Int64 array", "member heroes is not an Int32 array" },
        { "modificationDate as Double", "member modificationDate is not a DateTime" },
        { "an oversized list", "at most 4096 entries" },
        { "a string root", "not the record class" },
    };

    [Theory]
    [MemberData(nameof(RefusedStreams))]
    public void Streams_of_any_other_shape_are_refused(string kind, string reason)
    {
        using var f = new SaveFixture();
        // The list starts as a valid record in file order, with modificationDate at 0 and userName
        // at 1, which the cases below rely on. Each case spoils one thing, so the reason can be
        // tied to it.
        var members = StreamEdits.Members(f.Sample());
        string className = "SaveFile+SaveManager";
        int coins = members.FindIndex(m => m.name == "coins");
        switch (kind)
        {
            case "another class": className = "System.Collections.Hashtable"; break;
            case "same name in another namespace": className = "Evil.SaveFile+SaveManager"; break;
            case "an extra member": members.Add(("extra", 1)); break;
            case "a missing member": members.RemoveAt(coins); break;
            // The neighbour is initialCoins, also an Int32, so the names are the sole sign of the
            // swap; a reader going by position would mix up the two amounts.
            case "members out of order": (members[coins], members[coins + 1]) = (members[coins + 1], members[coins]); break;
            // The same amount as in the sample, so it is the stored type that is refused and not
            // the value.
            case "coins as Int64": members[coins] = ("coins", 1234L); break;
            case "hasRevived as Int32": members[members.FindIndex(m => m.name == "hasRevived")] = ("hasRevived", 1); break;
            case "userName as Int32": members[1] = ("userName", 7); break;
            case "heroes as Int64 array": members[members.FindIndex(m => m.name == "heroes")] = ("heroes", new long[] { 1, 0 }); break;
            case "modificationDate as Double": members[0] = ("modificationDate", 1.5); break;
            // One entry more than the limit of 4096 passed to TryRead.
            case "an oversized list": members[members.FindIndex(m => m.name == "Hats")] = ("Hats", new int[4097]); break;
        }
        byte[] bytes = kind == "a string root" ? StringRoot("SaveFile+SaveManager") : StreamEdits.Build(className, members);

        var read = SaveStreamReader.TryRead(bytes, 4096, out string? error);

        Assert.Null(read);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Broken input must come back as null with a reason and not as an exception, since the store
    /// has to go on and start a fresh record. The single 0 is the start of a header whose remaining
    /// bytes are missing.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0 })]
    [InlineData(new byte[] { 0x7B, 0x22, 0x63, 0x6F })] // text, not a stream
    public void Short_and_foreign_bytes_are_refused_with_a_reason(byte[] bytes)
    {
        Assert.Null(SaveStreamReader.TryRead(bytes, 4096, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// Builds a complete, well-formed stream whose root is a string instead of a class. The text
    /// equals the expected class name, so a reader that merely looked for the name would be fooled.
    /// </summary>
    static byte[] StringRoot(string text)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, new UTF8Encoding(false));
        // The stream header: a one-byte record type, then root id 1, header id -1 and version 1.0
        // as four-byte integers. The casts to byte matter, as a plain literal would be written as
        // four bytes.
        w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
        // A string record with object id 1, matching the root id in the header, followed by the
        // end record.
        w.Write((byte)6); w.Write(1); w.Write(text);
        w.Write((byte)11);
        w.Flush();
        return ms.ToArray();
    }

    // The format's binary type codes (the decoder keeps its own enumeration internal).
    enum BinaryType : byte { Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, ObjectArray = 5, StringArray = 6, PrimitiveArray = 7 }

    // Walks header, library and class record up to the member type information.
    static (BinaryType[] binary, byte?[] primitive) ClassRecordTypes(byte[] bytes)
    {
        // The reads below depend on each other's position, so none can be dropped or moved. The
        // asserts on the record types stop the walk at once if the layout differs.
        using var r = new BinaryReader(new MemoryStream(bytes), new UTF8Encoding(false));
        Assert.Equal(0, r.ReadByte());
        // Skips the rest of the header, four integers of four bytes.
        r.ReadBytes(16);
        Assert.Equal(12, r.ReadByte());
        r.ReadInt32();
        r.ReadString();
        Assert.Equal(5, r.ReadByte());
        r.ReadInt32();
        r.ReadString();
        int count = r.ReadInt32();
        for (int i = 0; i < count; i++)
            r.ReadString();
        // The format lists the type bytes of all members first and their extra information after
        // that. ToArray forces these reads to finish before the next line starts; a lazy sequence
        // would mix the two and read wrong bytes.
        var binary = Enumerable.Range(0, count).Select(_ => (BinaryType)r.ReadByte()).ToArray();
        // Primitives and primitive arrays carry one extra byte and strings none. Class types would
        // carry more, so a member of such a type would need its own branch here.
        var primitive = binary.Select(b => b is BinaryType.Primitive or BinaryType.PrimitiveArray ? r.ReadByte() : (byte?)null).ToArray();
        return (binary, primitive);
    }
}
