/*
 * Decodes a save file and reports on it, either as JSON or as an exit code. Show and Verify both
 * start in Read, which loads the bytes under a size limit, decodes them, and on failure prints the
 * reason and returns null. They then put the decoded record through TamperCheck.Passes: Show only
 * prints the outcome as one more JSON member, while Verify lets it decide the exit code. Results
 * go to the output writer and failures to the error writer, so the JSON can be piped on its own.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Delvora.Game.Progress;
using SaveManager = Delvora.Game.Progress.SaveFile.SaveManager;

namespace Delvora.Tools;

/// <summary>
/// <c>save show FILE</c> prints a save file's record as JSON (every member by name, plus
/// <c>tamperCheck</c>); <c>save verify FILE</c> exits 0 only when the file decodes and passes the
/// tamper check. Neither changes the file.
/// </summary>
public static class SaveCommand
{
    public const int Ok = 0;
    /// <summary>
    /// Show returns this only when the file cannot be decoded; Verify returns it for a failed
    /// tamper check as well.
    /// </summary>
    public const int Rejected = 1;

    public static Command Create()
    {
        var save = new Command("save", "Inspect a save file (SavedData.dat)");

        var showFile = new Argument<FileInfo>("FILE") { Description = "the save file" };
        var show = new Command("show", "Print the record as JSON, with tamperCheck true or false");
        show.Arguments.Add(showFile);
        show.SetAction(result => Show(result.GetValue(showFile)!.FullName, Console.Out, Console.Error));

        var verifyFile = new Argument<FileInfo>("FILE") { Description = "the save file" };
        var verify = new Command("verify", "Exit 0 only when the file decodes and passes the tamper check");
        verify.Arguments.Add(verifyFile);
        verify.SetAction(result => Verify(result.GetValue(verifyFile)!.FullName, Console.Out, Console.Error));

        save.Subcommands.Add(show);
        save.Subcommands.Add(verify);
        return save;
    }

    /// <summary>
    /// A record that fails the tamper check is still printed and still gives Ok, with tamperCheck
    /// false in the JSON. That lets a rejected save be inspected.
    /// </summary>
    public static int Show(string path, TextWriter output, TextWriter errors)
    {
        SaveManager? sm = Read(path, errors);
        if (sm == null)
            return Rejected;
        output.WriteLine(ToJson(sm, TamperCheck.Passes(sm, SaveSettings.Default)));
        return Ok;
    }

    public static int Verify(string path, TextWriter output, TextWriter errors)
    {
        SaveManager? sm = Read(path, errors);
        if (sm == null)
            return Rejected;
        if (!TamperCheck.Passes(sm, SaveSettings.Default))
        {
            errors.WriteLine($"{path}: the record fails the tamper check");
            return Rejected;
        }
        output.WriteLine($"{path}: ok");
        return Ok;
    }

    static SaveManager? Read(string path, TextWriter errors)
    {
        var settings = SaveSettings.Default;
        byte[]? bytes = SaveFileIO.TryReadAll(path, settings.maxFileBytes, out string? error);
        // Both steps write to the same error variable. When the bytes could not be read, decoding
        // is skipped and the message from the file step is kept; otherwise the decoder's message
        // replaces it.
        SaveManager? sm = bytes == null ? null : SaveStreamReader.TryRead(bytes, settings.maxListLength, out error);
        if (sm == null)
            errors.WriteLine($"{path}: cannot be decoded: {error}");
        return sm;
    }

    public static string ToJson(SaveManager sm, bool tamperCheck)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            // Seven decimals keep the full 100-nanosecond precision of the date. No offset or zone
            // is written.
            w.WriteString("modificationDate", sm.modificationDate.ToString("yyyy-MM-ddTHH:mm:ss.fffffff", CultureInfo.InvariantCulture));
            w.WriteString("userName", sm.userName);
            w.WriteNumber("mainLevel", sm.mainLevel);
            w.WriteNumber("lootKeys", sm.lootKeys);
            w.WriteNumber("initialLootKeys", sm.initialLootKeys);
            w.WriteNumber("playerLife", sm.playerLife);
            w.WriteNumber("KeyDay", sm.KeyDay);
            w.WriteNumber("player", sm.player);
            w.WriteNumber("weapon", sm.weapon);
            w.WriteNumber("record", sm.record);
            w.WriteNumber("recordCounter", sm.recordCounter);
            w.WriteNumber("coins", sm.coins);
            w.WriteNumber("initialCoins", sm.initialCoins);
            w.WriteNumber("gems", sm.gems);
            w.WriteNumber("initialGems", sm.initialGems);
            w.WriteNumber("currentLevel", sm.currentLevel);
            w.WriteNumber("maxLife", sm.maxLife);
            w.WriteBoolean("hasRevived", sm.hasRevived);
            WriteList(w, "heroes", sm.heroes);
            WriteList(w, "Hats", sm.Hats);
            WriteList(w, "pets", sm.pets);
            w.WriteNumber("potions", sm.potions);
            w.WriteNumber("initialPotions", sm.initialPotions);
            WriteList(w, "Items", sm.Items);
            w.WriteString("hash", sm.hash);
            // This is the caller's verdict and not a member of the record, which is why it comes
            // as a parameter.
            w.WriteBoolean("tamperCheck", tamperCheck);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Writes one named array into the object that is currently open, so it must be called between
    /// WriteStartObject and WriteEndObject. An empty list gives [], and a null one would throw in
    /// the loop.
    /// </summary>
    static void WriteList(Utf8JsonWriter w, string name, int[] values)
    {
        w.WriteStartArray(name);
        foreach (int v in values)
            w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
