/*
 * Turns a recorded run into one block of bytes and back. ToBytes writes the fields in a fixed
 * order with no tags, then appends the checksum; Read loads a file and hands it to FromBytes,
 * which checks start, version and checksum before parsing the fields in that same order. Since
 * nothing in the stream names a field, both directions must change together, and WriteInput with
 * ReadInput likewise. Control names are stored once in a table ahead of the frames, and input
 * events refer to them by position. Bad content surfaces as ReplayFormatException, the one
 * exception ReplayArchive catches when it reads the best run.
 */
using System.Security.Cryptography;
using System.Text;
using Delvora.Platform;
using Delvora.Platform.Input;

namespace Delvora.Game.Replay;

/// <summary>A replay file that cannot be read: damaged, cut short, or of another version.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// Writes and reads <see cref="RunReplay"/> files: little-endian, versioned, ending in a SHA-256
/// of everything before it, so a file damaged at any byte is refused before it is read.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// ReplayArchive builds its file names and its search pattern from this, so replays saved under
    /// an earlier value would no longer be listed or trimmed.
    /// </summary>
    public const string Extension = ".dlvreplay";
    public static ReadOnlySpan<byte> Magic => "DLVR"u8;
    /// <summary>
    /// FromBytes accepts exactly this number. Raise it with any change to the order, width or
    /// meaning of a field, or older files with a matching checksum would be parsed into the wrong
    /// fields.
    /// </summary>
    public const ushort Version = 1;

    /// <summary>Replays larger than this are refused unread (an hour at 90 fps is about 2 MB).</summary>
    public const int MaxBytes = 64 * 1024 * 1024;
    /// <summary>
    /// Ceilings applied while reading, so a nonsensical count is refused before a loop or an
    /// allocation relies on it. MaxText counts UTF-16 units of the decoded string, not bytes in the
    /// file.
    /// </summary>
    const int MaxCount = 20_000_000, MaxEventsPerFrame = 4096, MaxText = 4096;

    /// <summary>
    /// Builds the whole file in memory; ReplayArchive writes the same array as the run's own file
    /// and, when it wins, as the best run.
    /// </summary>
    public static byte[] ToBytes(RunReplay replay)
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, flushing it, before the stream is copied below;
        // leaveOpen keeps the stream usable for that copy.
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(replay.build);
            // Only the ticks are stored, not the DateTime's kind; FromBytes marks them as UTC, so
            // the value has to be in UTC already.
            w.Write(replay.recordedUtc.Ticks);
            foreach (int v in new[] { replay.seed, replay.depth, replay.startLinha, replay.startColuna, replay.hero, replay.weapon, replay.hat, replay.pet })
                w.Write(v);
            w.Write(replay.save.Length);
            w.Write(replay.save);
            w.Write(replay.preferences.Count);
            foreach (var p in replay.preferences)
            {
                w.Write(p.key);
                w.Write((byte)p.kind);
                // The kind byte written just before tells the reader which of the three value
                // forms follows, so exactly one value is stored per preference.
                switch (p.kind)
                {
                    case ReplayPreferenceKind.Int: w.Write(p.intValue); break;
                    case ReplayPreferenceKind.Float: w.Write(p.floatValue); break;
                    default: w.Write(p.stringValue); break;
                }
            }
            // A flag and then a number, 0 when there is no seed. The number is present either way,
            // so the reader takes both and a real seed of 0 stays distinct from none.
            w.Write(replay.launchSeed.HasValue);
            w.Write(replay.launchSeed ?? 0);
            w.Write(replay.debug);
            var t = replay.time;
            w.Write(t.timeScale);
            w.Write(t.fixedDeltaTime);
            w.Write(t.time);
            w.Write(t.unscaledTime);
            w.Write(t.fixedTime);
            w.Write(t.frameCount);
            w.Write(t.fixedStepCount);
            w.Write(t.accumulator);
            var r = replay.random;
            w.Write(r.seed);
            w.Write(r.s0);
            w.Write(r.s1);
            w.Write(r.draws);
            w.Write(replay.screenWidth);
            w.Write(replay.screenHeight);

            // Collects each distinct control name in order of first use. Presses of "A", "B", "A"
            // give the table A, B and the numbers 0, 1, 0, so a repeated name costs four bytes per
            // event. The comparison is ordinal, keeping names that differ only in case apart.
            var names = new List<string>();
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var f in replay.frames)
                foreach (var e in f.inputs)
                    if (e.Control != null && !index.ContainsKey(e.Control))
                    {
                        index[e.Control] = names.Count;
                        names.Add(e.Control);
                    }
            w.Write(names.Count);
            foreach (string n in names)
                w.Write(n);

            w.Write(replay.caves.Count);
            foreach (var c in replay.caves)
            {
                w.Write(c.seed);
                w.Write(c.depth);
                w.Write(c.startLinha);
                w.Write(c.startColuna);
                w.Write(c.firstFrame);
                w.Write(c.startSeconds);
                // Four lists in a row, each with its own count; FromBytes fills them in this same
                // order, and swapping two here would exchange, say, loot and kills without any
                // error.
                foreach (var points in new[] { c.route, c.ghost, c.lootLeft, c.kills })
                {
                    w.Write(points.Count);
                    foreach (var p in points)
                    {
                        w.Write(p.X);
                        w.Write(p.Y);
                    }
                }
            }

            w.Write(replay.frames.Count);
            foreach (var f in replay.frames)
            {
                w.Write(f.seconds);
                // The event count takes two bytes, and FromBytes refuses a frame with more than
                // MaxEventsPerFrame events.
                w.Write((ushort)f.inputs.Length);
                foreach (var e in f.inputs)
                    WriteInput(w, e, index);
            }
            w.Write(replay.clockDraws.Count);
            foreach (int d in replay.clockDraws)
                w.Write(d);
            w.Write(replay.hashes.Count);
            foreach (var h in replay.hashes)
            {
                w.Write(h.step);
                w.Write(h.frame);
                w.Write(h.hash);
            }
            var end = replay.end;
            w.Write(end.result);
            w.Write(end.depthReached);
            w.Write(end.coins);
            w.Write(end.gems);
            w.Write(end.kills);
            w.Write(end.frames);
            w.Write(end.playSeconds);
        }
        byte[] body = ms.ToArray();
        // The last 32 bytes are the SHA-256 of the body; the hash is written straight into that
        // tail and does not cover itself.
        byte[] all = new byte[body.Length + 32];
        body.CopyTo(all, 0);
        SHA256.HashData(body, all.AsSpan(body.Length));
        return all;
    }

    /// <summary>
    /// Writes the kind byte and then only the fields that kind uses. ReleaseAll has no case because
    /// the kind alone says everything; a new kind with data needs a case here and one in ReadInput.
    /// </summary>
    static void WriteInput(BinaryWriter w, RecordedInput e, Dictionary<string, int> names)
    {
        w.Write((byte)e.Kind);
        switch (e.Kind)
        {
            case RecordedInputKind.PointerDown or RecordedInputKind.PointerMove or RecordedInputKind.PointerUp:
                w.Write(e.Id);
                w.Write(e.X);
                w.Write(e.Y);
                break;
            case RecordedInputKind.ControlPress or RecordedInputKind.ControlRelease:
                // The table was filled from the same frames, so any non-null control name is found
                // here.
                w.Write(names[e.Control!]);
                break;
            case RecordedInputKind.Character:
                // Stored as a number because BinaryWriter's char overload encodes text and throws
                // on a single surrogate, which half of a character outside the basic plane would
                // be.
                w.Write((ushort)e.Character);
                break;
            case RecordedInputKind.EditKey:
                w.Write((byte)e.Key);
                break;
            case RecordedInputKind.ScreenSize:
                // Width and height travel in X and Y, which are floats; they are stored as whole
                // numbers, dropping any fraction.
                w.Write((int)e.X);
                w.Write((int)e.Y);
                break;
            case RecordedInputKind.AppPause:
                w.Write((byte)e.Id);
                break;
        }
    }

    /// <summary>
    /// Loads a replay from disk. The size is checked before the contents are loaded, and file
    /// system failures are rethrown as ReplayFormatException, so ReplayArchive can treat an
    /// unreadable best run as absent. The format exceptions thrown inside the try do not match the
    /// filter and pass through unchanged.
    /// </summary>
    public static RunReplay Read(string path)
    {
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists)
                throw new ReplayFormatException($"{path}: no such file");
            if (info.Length > MaxBytes)
                throw new ReplayFormatException($"{path}: {info.Length} bytes is more than a replay can be");
            return FromBytes(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{path}: cannot be read ({e.Message})");
        }
    }

    public static RunReplay FromBytes(ReadOnlySpan<byte> bytes)
    {
        // The shortest input let through is 38 bytes: 4 of magic, 2 of version and 32 of checksum.
        // Testing the length first keeps the slices below within bounds.
        if (bytes.Length < Magic.Length + 2 + 32 || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException("not a replay file");
        ushort version = BitConverter.ToUInt16(bytes.Slice(Magic.Length, 2));
        // Compared before the checksum, so a replay of another version is reported as such,
        // whatever its remaining layout.
        if (version != Version)
            throw new ReplayFormatException($"replay version {version} is not read by this build (it reads version {Version})");
        var body = bytes[..^32];
        Span<byte> sum = stackalloc byte[32];
        SHA256.HashData(body, sum);
        if (!sum.SequenceEqual(bytes[^32..]))
            throw new ReplayFormatException("the replay is damaged: its checksum does not match its contents");
        try
        {
            using var ms = new MemoryStream(body.ToArray(), writable: false);
            using var r = new BinaryReader(ms, Encoding.UTF8);
            // Steps over the magic and version, already checked above, so the reader stands at the
            // first field.
            r.ReadBytes(Magic.Length + 2);
            // Initialisers run in the order written, so the order of these lines is the order of
            // the fields in the file; rearranging them would misread it.
            var replay = new RunReplay
            {
                build = Text(r),
                recordedUtc = new DateTime(r.ReadInt64(), DateTimeKind.Utc),
                seed = r.ReadInt32(),
                depth = r.ReadInt32(),
                startLinha = r.ReadInt32(),
                startColuna = r.ReadInt32(),
                hero = r.ReadInt32(),
                weapon = r.ReadInt32(),
                hat = r.ReadInt32(),
                pet = r.ReadInt32(),
            };
            // ReadBytes returns a shorter array at the end of the stream instead of throwing; the
            // count read next then fails with EndOfStreamException. The save may take up to 1 MiB
            // (1 << 20).
            replay.save = r.ReadBytes(Count(r, 1 << 20));
            int prefs = Count(r, 1024);
            for (int i = 0; i < prefs; i++)
            {
                string key = Text(r);
                var kind = (ReplayPreferenceKind)r.ReadByte();
                replay.preferences.Add(kind switch
                {
                    ReplayPreferenceKind.Int => new ReplayPreference(key, kind, intValue: r.ReadInt32()),
                    ReplayPreferenceKind.Float => new ReplayPreference(key, kind, floatValue: r.ReadSingle()),
                    ReplayPreferenceKind.String => new ReplayPreference(key, kind, stringValue: Text(r)),
                    _ => throw new ReplayFormatException($"preference \"{key}\" has an unknown kind {(int)kind}"),
                });
            }
            bool hasLaunchSeed = r.ReadBoolean();
            int launchSeed = r.ReadInt32();
            replay.launchSeed = hasLaunchSeed ? launchSeed : null;
            replay.debug = r.ReadBoolean();
            // Arguments are evaluated left to right, so these reads follow the order ToBytes wrote
            // them: five floats, the frame count, the 64-bit step count and the accumulator.
            replay.time = new TimeState(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
                r.ReadInt32(), r.ReadInt64(), r.ReadSingle());
            replay.random = new RandomState(r.ReadInt32(), r.ReadUInt64(), r.ReadUInt64(), r.ReadInt64());
            replay.screenWidth = r.ReadInt32();
            replay.screenHeight = r.ReadInt32();

            // Must be read before the frames, whose control events hold only positions in this
            // table.
            var names = new string[Count(r, 1024)];
            for (int i = 0; i < names.Length; i++)
                names[i] = Text(r);
            int caves = Count(r, 100_000);
            for (int i = 0; i < caves; i++)
            {
                var cave = new ReplayCave
                {
                    seed = r.ReadInt32(),
                    depth = r.ReadInt32(),
                    startLinha = r.ReadInt32(),
                    startColuna = r.ReadInt32(),
                    firstFrame = r.ReadInt32(),
                    startSeconds = r.ReadSingle(),
                };
                foreach (var points in new[] { cave.route, cave.ghost, cave.lootLeft, cave.kills })
                {
                    int n = Count(r, MaxCount);
                    for (int k = 0; k < n; k++)
                        points.Add(new System.Numerics.Vector2(r.ReadSingle(), r.ReadSingle()));
                }
                replay.caves.Add(cave);
            }

            int frames = Count(r, MaxCount);
            // Reserves the list once for the checked count, avoiding repeated growth while the
            // frames are added.
            replay.frames.Capacity = frames;
            for (int i = 0; i < frames; i++)
            {
                float seconds = r.ReadSingle();
                var inputs = new RecordedInput[r.ReadUInt16()];
                // Two bytes can say up to 65535, so the array made above is bounded even before
                // this stricter limit is applied.
                if (inputs.Length > MaxEventsPerFrame)
                    throw new ReplayFormatException($"frame {i + 1} has {inputs.Length} input events");
                for (int k = 0; k < inputs.Length; k++)
                    inputs[k] = ReadInput(r, names);
                replay.frames.Add(new ReplayFrame(seconds, inputs));
            }
            int draws = Count(r, MaxCount);
            for (int i = 0; i < draws; i++)
                replay.clockDraws.Add(r.ReadInt32());
            int hashes = Count(r, MaxCount);
            for (int i = 0; i < hashes; i++)
                replay.hashes.Add(new ReplayHash(r.ReadInt64(), r.ReadInt32(), r.ReadUInt64()));
            replay.end = new ReplayEnd
            {
                result = Text(r),
                depthReached = r.ReadInt32(),
                coins = r.ReadInt32(),
                gems = r.ReadInt32(),
                kills = r.ReadInt32(),
                frames = r.ReadInt32(),
                playSeconds = r.ReadSingle(),
            };
            // Leftover bytes mean reader and writer disagree about the layout even though the
            // checksum matched, so the result is refused.
            if (ms.Position != ms.Length)
                throw new ReplayFormatException($"{ms.Length - ms.Position} unexpected bytes after the end of the replay");
            // Parsing errors are turned into the format exception below: a stream that ends early,
            // a malformed string length, or ticks outside DateTime's range, for instance.
            // Exceptions already of that type keep their own message.
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            throw new ReplayFormatException($"the replay cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// The counterpart of WriteInput: the kind decides how many bytes follow, so an unknown kind
    /// must stop the reading, as the start of the next event could not be found.
    /// </summary>
    static RecordedInput ReadInput(BinaryReader r, string[] names)
    {
        var kind = (RecordedInputKind)r.ReadByte();
        return kind switch
        {
            RecordedInputKind.PointerDown or RecordedInputKind.PointerMove or RecordedInputKind.PointerUp =>
                new RecordedInput(kind, r.ReadInt32(), r.ReadSingle(), r.ReadSingle()),
            RecordedInputKind.ControlPress or RecordedInputKind.ControlRelease => new RecordedInput(kind, Control: Name(r, names)),
            RecordedInputKind.Character => new RecordedInput(kind, Character: (char)r.ReadUInt16()),
            RecordedInputKind.EditKey => new RecordedInput(kind, Key: EditKey(r.ReadByte())),
            RecordedInputKind.ReleaseAll => new RecordedInput(kind),
            RecordedInputKind.ScreenSize => new RecordedInput(kind, X: r.ReadInt32(), Y: r.ReadInt32()),
            RecordedInputKind.AppPause => new RecordedInput(kind, Id: r.ReadByte() != 0 ? 1 : 0),
            _ => throw new ReplayFormatException($"unknown input event kind {(int)kind}"),
        };
    }

    /// <summary>
    /// Turns a table position back into a control name; with 3 names, 0 to 2 are valid, while -1 or
    /// 3 is refused.
    /// </summary>
    static string Name(BinaryReader r, string[] names)
    {
        int i = r.ReadInt32();
        return i >= 0 && i < names.Length ? names[i] : throw new ReplayFormatException($"control number {i} is not in the replay's table");
    }

    /// <summary>
    /// The byte is widened to int because Enum.IsDefined throws when the number's type is not the
    /// enum's underlying one. A plain cast would let undefined values through.
    /// </summary>
    static TextKey EditKey(byte value) =>
        Enum.IsDefined(typeof(TextKey), (int)value) ? (TextKey)value : throw new ReplayFormatException($"unknown editing key {value}");

    /// <summary>
    /// Reads a list or block length and requires 0 to max inclusive, so callers can allocate and
    /// loop on the result directly.
    /// </summary>
    static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        return n >= 0 && n <= max ? n : throw new ReplayFormatException($"a count of {n} is out of range");
    }

    /// <summary>
    /// The length is tested after decoding, so a string of exactly MaxText units passes and one
    /// unit more is refused.
    /// </summary>
    static string Text(BinaryReader r)
    {
        string s = r.ReadString();
        return s.Length <= MaxText ? s : throw new ReplayFormatException("a text in the replay is too long");
    }
}
