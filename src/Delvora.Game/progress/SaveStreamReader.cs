using System.Formats.Nrbf;

namespace Delvora.Game.Progress;

/// <summary>
/// Reads a record from a binary object stream with <see cref="NrbfDecoder"/>, which builds only
/// its own record objects and never a type named by the stream. The root must be the one class
/// "SaveFile+SaveManager" with exactly our members, in our order, holding values of our member
/// types; anything else is refused. Bytes after the end record are ignored.
/// </summary>
public static class SaveStreamReader
{
    /// <summary>Decodes the stream, or returns null and the reason it was refused.</summary>
    public static SaveFile.SaveManager? TryRead(ReadOnlySpan<byte> bytes, int maxListLength, out string? error)
    {
        using var ms = new MemoryStream(bytes.ToArray(), writable: false);
        return TryRead(ms, maxListLength, out error);
    }

    public static SaveFile.SaveManager? TryRead(Stream stream, int maxListLength, out string? error)
    {
        try
        {
            if (!NrbfDecoder.StartsWithPayloadHeader(stream))
            {
                error = "not a binary object stream";
                return null;
            }
            SerializationRecord root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: true);
            return FromRecord(root, maxListLength, out error);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage through several exception types (format, unsupported
            // record, end of stream, bad text); all mean the same here: the stream is unusable.
            error = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    static SaveFile.SaveManager? FromRecord(SerializationRecord root, int maxListLength, out string? error)
    {
        if (root is not ClassRecord cr || root.RecordType != SerializationRecordType.ClassWithMembersAndTypes)
        {
            error = $"the root is a {root.RecordType} record, not the record class";
            return null;
        }
        if (cr.TypeName.FullName != SaveStreamWriter.ClassName)
        {
            error = $"the stream holds class \"{cr.TypeName.FullName}\"";
            return null;
        }
        if (!cr.MemberNames.SequenceEqual(SaveStreamWriter.MemberNames))
        {
            error = $"unexpected members: {string.Join(", ", cr.MemberNames)}";
            return null;
        }

        var reader = new MemberReader(cr, maxListLength);
        var sm = new SaveFile.SaveManager
        {
            modificationDate = reader.Date("modificationDate"),
            userName = reader.Text("userName"),
            mainLevel = reader.Int("mainLevel"),
            lootKeys = reader.Int("lootKeys"),
            initialLootKeys = reader.Int("initialLootKeys"),
            playerLife = reader.Int("playerLife"),
            KeyDay = reader.Int("KeyDay"),
            player = reader.Int("player"),
            weapon = reader.Int("weapon"),
            record = reader.Int("record"),
            recordCounter = reader.Int("recordCounter"),
            coins = reader.Int("coins"),
            initialCoins = reader.Int("initialCoins"),
            gems = reader.Int("gems"),
            initialGems = reader.Int("initialGems"),
            currentLevel = reader.Int("currentLevel"),
            maxLife = reader.Int("maxLife"),
            hasRevived = reader.Bool("hasRevived"),
            heroes = reader.Ints("heroes"),
            Hats = reader.Ints("Hats"),
            pets = reader.Ints("pets"),
            potions = reader.Int("potions"),
            initialPotions = reader.Int("initialPotions"),
            Items = reader.Ints("Items"),
            hash = reader.Text("hash"),
        };
        error = reader.Error;
        return error == null ? sm : null;
    }

    /// <summary>Reads members by the type they must have; the first mismatch is kept as the error.</summary>
    sealed class MemberReader(ClassRecord cr, int maxListLength)
    {
        public string? Error { get; private set; }

        public int Int(string name) => cr.GetRawValue(name) is int v ? v : Fail<int>(name, "an Int32");

        public bool Bool(string name) => cr.GetRawValue(name) is bool v ? v : Fail<bool>(name, "a Boolean");

        public DateTime Date(string name) => cr.GetRawValue(name) is DateTime v ? v : Fail<DateTime>(name, "a DateTime");

        public string? Text(string name) => cr.GetRawValue(name) switch
        {
            null => null,
            string s => s,
            _ => Fail<string?>(name, "a string"),
        };

        // A missing list reads as empty; the catalogue sizes bring it to length on load.
        public int[] Ints(string name)
        {
            object? raw = cr.GetRawValue(name);
            if (raw == null)
                return [];
            if (raw is not SZArrayRecord<int> array)
                return Fail<int[]>(name, "an Int32 array") ?? [];
            if (array.Length > maxListLength)
                return Fail<int[]>(name, $"at most {maxListLength} entries long") ?? [];
            return array.GetArray();
        }

        T Fail<T>(string name, string expected)
        {
            Error ??= $"member {name} is not {expected}";
            return default!;
        }
    }
}
