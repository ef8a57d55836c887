/*
 * Exercises the commands that inspect a save file, both called directly and through the command
 * line. Show prints the record as JSON and succeeds for a file it can parse, even one that fails
 * the tamper check; Verify succeeds just for an intact one. Both must leave the file as they found
 * it.
 */
using System.Text.Json;
using Delvora.Game.Progress;
using Delvora.Tools;

namespace Delvora.Tests.Progress;

public class SaveCommandTests
{
    [Fact]
    public void Show_prints_every_member_by_name_and_the_tamper_check()
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample("Zoë"));
        var output = new StringWriter();

        int code = SaveCommand.Show(f.SavePath, output, new StringWriter());

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(output.ToString());
        var names = json.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // Sequences are compared in order, so the members must come in the order of MemberNames
        // with "tamperCheck" last.
        Assert.Equal([.. SaveStreamWriter.MemberNames, "tamperCheck"], names);
        Assert.Equal("Zoë", json.RootElement.GetProperty("userName").GetString());
        Assert.Equal(1234, json.RootElement.GetProperty("coins").GetInt32());
        Assert.Equal(987654, json.RootElement.GetProperty("currentLevel").GetInt32());
        Assert.Equal([1, 0, -13], json.RootElement.GetProperty("heroes").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal("2024-05-01T08:00:00.0000000", json.RootElement.GetProperty("modificationDate").GetString());
        Assert.True(json.RootElement.GetProperty("tamperCheck").GetBoolean());
    }

    [Theory]
    [InlineData("valid", 0, 0)]
    [InlineData("tampered", 0, 1)]
    [InlineData("damaged", 1, 1)]
    [InlineData("missing", 1, 1)]
    public void Show_and_verify_exit_codes(string kind, int showCode, int verifyCode)
    {
        using var f = new SaveFixture();
        var sm = f.Sample();
        // The coins change after the sample got its hash, so the file parses but no longer
        // matches: Show gives 0 and Verify gives 1.
        if (kind == "tampered")
            sm.coins++;
        if (kind != "missing")
            f.WriteFile(sm);
        // Cutting the file to 200 bytes makes it unreadable, which both commands answer with 1.
        if (kind == "damaged")
            File.WriteAllBytes(f.SavePath, File.ReadAllBytes(f.SavePath)[..200]);
        byte[]? before = kind == "missing" ? null : File.ReadAllBytes(f.SavePath);
        var errors = new StringWriter();

        Assert.Equal(showCode, SaveCommand.Show(f.SavePath, new StringWriter(), errors));
        Assert.Equal(verifyCode, SaveCommand.Verify(f.SavePath, new StringWriter(), errors));
        // Both commands share one error writer. It must stay empty for the valid file and hold a
        // message in the three other cases.
        Assert.Equal(verifyCode == 0, errors.ToString().Length == 0);
        if (before != null)
            Assert.Equal(before, File.ReadAllBytes(f.SavePath)); // inspecting never moves or rewrites
        Assert.Empty(f.RejectedFiles());
    }

    [Fact]
    public void The_command_line_dispatches_save_verify()
    {
        using var f = new SaveFixture();
        f.WriteFile(f.Sample());
        var sm = f.Sample();
        // The hash was made for the old gem count, so this record must fail the check.
        sm.gems = -1;
        string tampered = Path.Combine(f.Directory, "tampered.dat");
        File.WriteAllBytes(tampered, SaveStreamWriter.ToBytes(sm, "x"));

        // The exit code of Invoke is the result under test, so the root command has to hand on
        // what Verify returns.
        Assert.Equal(0, Program.BuildRoot().Parse(["save", "verify", f.SavePath]).Invoke());
        Assert.Equal(1, Program.BuildRoot().Parse(["save", "verify", tampered]).Invoke());
    }
}
