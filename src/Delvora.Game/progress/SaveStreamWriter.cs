using System.Text;

namespace Delvora.Game.Progress;

/// <summary>
/// Writes a record as a binary object stream (MS-NRBF): header, library, one class record with
/// member names and types, the member values, the four lists as primitive arrays, the end record.
/// Our own small writer: only this one shape is ever written.
/// </summary>
public static class SaveStreamWriter
{
    public const string ClassName = "SaveFile+SaveManager";

    /// <summary>Member names in file order.</summary>
    public static readonly string[] MemberNames =
    [
        "modificationDate", "userName", "mainLevel", "lootKeys", "initialLootKeys", "playerLife",
        "KeyDay", "player", "weapon", "record", "recordCounter", "coins", "initialCoins", "gems",
        "initialGems", "currentLevel", "maxLife", "hasRevived", "heroes", "Hats", "pets", "potions",
        "initialPotions", "Items", "hash",
    ];

    // Record types, binary types and primitive types of the format.
    const byte SerializedStreamHeader = 0;
    const byte ClassWithMembersAndTypes = 5;
    const byte BinaryObjectString = 6;
    const byte MemberReference = 9;
    const byte ObjectNull = 10;
    const byte MessageEnd = 11;
    const byte BinaryLibrary = 12;
    const byte ArraySinglePrimitive = 15;

    const byte TypePrimitive = 0;
    const byte TypeString = 1;
    const byte TypePrimitiveArray = 7;

    const byte PrimitiveBoolean = 1;
    const byte PrimitiveInt32 = 8;
    const byte PrimitiveDateTime = 13;

    const int RootId = 1;
    const int LibraryId = 2;

    // Binary type and primitive type of each member, in member order (0 = no primitive type).
    static readonly (byte binary, byte primitive)[] MemberTypes = BuildMemberTypes();

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    static (byte, byte)[] BuildMemberTypes()
    {
        var types = new (byte, byte)[MemberNames.Length];
        for (int i = 0; i < MemberNames.Length; i++)
        {
            types[i] = MemberNames[i] switch
            {
                "modificationDate" => (TypePrimitive, PrimitiveDateTime),
                "userName" or "hash" => (TypeString, (byte)0),
                "hasRevived" => (TypePrimitive, PrimitiveBoolean),
                "heroes" or "Hats" or "pets" or "Items" => (TypePrimitiveArray, PrimitiveInt32),
                _ => (TypePrimitive, PrimitiveInt32),
            };
        }
        return types;
    }

    public static byte[] ToBytes(SaveFile.SaveManager sm, string libraryName)
    {
        using var ms = new MemoryStream(512);
        Write(ms, sm, libraryName);
        return ms.ToArray();
    }

    public static void Write(Stream stream, SaveFile.SaveManager sm, string libraryName)
    {
        using var w = new BinaryWriter(stream, Utf8, leaveOpen: true);

        w.Write(SerializedStreamHeader);
        w.Write(RootId);
        w.Write(-1); // header id
        w.Write(1); // major version
        w.Write(0); // minor version

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(libraryName);

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(ClassName);
        w.Write(MemberNames.Length);
        foreach (string name in MemberNames)
            w.Write(name);
        foreach (var (binary, _) in MemberTypes)
            w.Write(binary);
        foreach (var (_, primitive) in MemberTypes)
        {
            if (primitive != 0)
                w.Write(primitive);
        }
        w.Write(LibraryId);

        // Strings are written in place, arrays by reference and then after the class record,
        // each object with the next free id.
        int nextId = LibraryId + 1;

        w.Write(ToDateData(sm.modificationDate));
        WriteString(w, sm.userName, ref nextId);
        w.Write(sm.mainLevel);
        w.Write(sm.lootKeys);
        w.Write(sm.initialLootKeys);
        w.Write(sm.playerLife);
        w.Write(sm.KeyDay);
        w.Write(sm.player);
        w.Write(sm.weapon);
        w.Write(sm.record);
        w.Write(sm.recordCounter);
        w.Write(sm.coins);
        w.Write(sm.initialCoins);
        w.Write(sm.gems);
        w.Write(sm.initialGems);
        w.Write(sm.currentLevel);
        w.Write(sm.maxLife);
        w.Write(sm.hasRevived);
        int heroesRef = WriteReference(w, ref nextId);
        int hatsRef = WriteReference(w, ref nextId);
        int petsRef = WriteReference(w, ref nextId);
        w.Write(sm.potions);
        w.Write(sm.initialPotions);
        int itemsRef = WriteReference(w, ref nextId);
        WriteString(w, sm.hash, ref nextId);

        WriteIntArray(w, heroesRef, sm.heroes);
        WriteIntArray(w, hatsRef, sm.Hats);
        WriteIntArray(w, petsRef, sm.pets);
        WriteIntArray(w, itemsRef, sm.Items);

        w.Write(MessageEnd);
    }

    /// <summary>The format's DateTime: ticks in the low 62 bits, the kind in the top two.</summary>
    public static long ToDateData(DateTime value) =>
        (long)((ulong)value.Ticks | ((ulong)value.Kind << 62));

    static void WriteString(BinaryWriter w, string? value, ref int nextId)
    {
        if (value == null)
        {
            w.Write(ObjectNull);
            return;
        }
        w.Write(BinaryObjectString);
        w.Write(nextId++);
        w.Write(value);
    }

    static int WriteReference(BinaryWriter w, ref int nextId)
    {
        int id = nextId++;
        w.Write(MemberReference);
        w.Write(id);
        return id;
    }

    static void WriteIntArray(BinaryWriter w, int id, int[] values)
    {
        w.Write(ArraySinglePrimitive);
        w.Write(id);
        w.Write(values.Length);
        w.Write(PrimitiveInt32);
        foreach (int v in values)
            w.Write(v);
    }
}
