/*
 * Builds a uniquely named folder under the system's temporary path, lets tests add files by
 * relative path, and deletes it on disposal.
 */
namespace Delvora.Tests.Art;

/// <summary>A throw-away content folder with a master palette, for loader tests.</summary>
sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "delvora-art-" + Guid.NewGuid().ToString("N"));
        Write("Sprites/Palettes/master.palette", ". transparent\nk #140c1c\nw #f4f0e6\n");
    }

    public string Root { get; }

    public void Write(string relative, string text)
    {
        string file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Dispose()
    {
        try
        {
            // A failed delete, such as with a file still open, leaves the folder behind rather
            // than failing the test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
