using System.Runtime.InteropServices;

namespace Delvora.Platform;

/// <summary>What stands at a path: nothing, a regular file, a folder, or something else (a FIFO, a device, a socket).</summary>
public enum FileKind { Missing, Regular, Directory, Special }

/// <summary>
/// Tells what stands at a path without opening it. Opening a FIFO for reading blocks until some
/// other program writes to it, and a device may never end, so the stores look before they read.
/// </summary>
public static partial class FileKinds
{
    public static FileKind Of(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (Stat(path, out var status) != 0)
                    return File.Exists(path) || System.IO.Directory.Exists(path) ? FileKind.Special : FileKind.Missing;
                return (status.Mode & TypeMask) switch
                {
                    RegularType => FileKind.Regular,
                    DirectoryType => FileKind.Directory,
                    _ => FileKind.Special,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without the runtime's native helper only folders can be told apart.
            }
        }
        if (System.IO.Directory.Exists(path))
            return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    // The .NET runtime's own POSIX layer (the one File and FileStream use): its stat result has
    // the same layout on every architecture, with the file type in the usual S_IFMT bits.
    const int TypeMask = 0xF000;
    const int RegularType = 0x8000;
    const int DirectoryType = 0x4000;

    [StructLayout(LayoutKind.Sequential)]
    struct NativeFileStatus
    {
        public int Flags;
        public int Mode;
        public uint Uid;
        public uint Gid;
        public long Size;
        public long ATime, ATimeNsec, MTime, MTimeNsec, CTime, CTimeNsec, BirthTime, BirthTimeNsec;
        public long Dev, RDev, Ino;
        public uint UserFlags;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, out NativeFileStatus output);
}
