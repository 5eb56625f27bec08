using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Wristcade.Engine.Services;

/// <summary>
/// How the app opens its files. Reading never waits on what is at the path (a FIFO, a device, a
/// folder gives <see cref="Kind.NotRegular"/> rather than a hang). Writing a whole file makes a new
/// regular file: whatever name was there (a left-over, a planted link) is removed, never what a link
/// points to, and the new one is created exclusively, so it cannot follow a link planted meanwhile.
/// </summary>
public static class SafeFile
{
    public enum Kind { Missing, Regular, NotRegular }

    /// <summary>What is at <paramref name="path"/> once links are followed, without opening it.</summary>
    public static Kind KindOf(string path) => KindOf(path, followLinks: true);

    /// <summary>What the name <paramref name="path"/> itself is: a link there is <see cref="Kind.NotRegular"/>.</summary>
    public static Kind NameKindOf(string path) => KindOf(path, followLinks: false);

    static Kind KindOf(string path, bool followLinks)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path)) return Kind.NotRegular;
            return File.Exists(path) ? Kind.Regular : Kind.Missing;
        }
        if (Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, out var st) != 0)
            return Marshal.GetLastPInvokeError() == ENoEnt ? Kind.Missing : Kind.NotRegular;
        return (st.Mode & SIfMt) == SIfReg ? Kind.Regular : Kind.NotRegular;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading when it is a regular file; null with
    /// <paramref name="kind"/> saying what is there otherwise. Other I/O errors are thrown.
    /// </summary>
    public static SafeFileHandle? OpenReadHandle(string path, out Kind kind)
    {
        kind = Kind.Regular;
        if (!OperatingSystem.IsLinux())
        {
            kind = KindOf(path);
            return kind == Kind.Regular ? File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete) : null;
        }
        // Opened without waiting (a FIFO would block an ordinary open until a writer comes), then
        // asked what it is.
        int fd = Open(path, ORdOnly | ONonBlock | OCloExec, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ENoEnt) { kind = Kind.Missing; return null; }
            if (errno is ENxIo or EIsDir) { kind = Kind.NotRegular; return null; }
            throw Error(errno, path);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Statx(fd, "", AtEmptyPath, StatxType, out var st) != 0 || (st.Mode & SIfMt) != SIfReg)
        {
            handle.Dispose();
            kind = Kind.NotRegular;
            return null;
        }
        // Back to blocking reads: a regular file never waits anyway, and the stream expects them.
        Fcntl(fd, FSetFl, Fcntl(fd, FGetFl, 0) & ~ONonBlock);
        return handle;
    }

    /// <summary>The stream of <see cref="OpenReadHandle"/>.</summary>
    public static FileStream? OpenRead(string path, out Kind kind, int bufferSize = 1)
    {
        var handle = OpenReadHandle(path, out kind);
        return handle == null ? null : new FileStream(handle, FileAccess.Read, bufferSize);
    }

    /// <summary>
    /// A new, empty regular file at <paramref name="path"/>: a file or link of that name is removed
    /// first (a folder there is an error), then the file is created exclusively, which fails rather
    /// than follow a link put there in between.
    /// </summary>
    public static FileStream CreateNew(string path, UnixFileMode? mode = null, int bufferSize = 1)
    {
        File.Delete(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read, BufferSize = bufferSize };
        if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Like <see cref="CreateNew"/> for a path the user named (a recording): only a regular file of
    /// that name is replaced; a link, FIFO, device or folder there is an error.
    /// </summary>
    public static FileStream CreateInPlaceOf(string path, int bufferSize = 1)
    {
        if (NameKindOf(path) == Kind.NotRegular) throw new IOException($"{Path.GetFileName(path)} is not a regular file");
        return CreateNew(path, null, bufferSize);
    }

    /// <summary>
    /// Opens <paramref name="path"/> to append (created when missing), never through a link.
    /// A regular file, or a character device (/dev/null), is accepted; anything else (a FIFO, a
    /// socket, a folder) is an <see cref="IOException"/>. <paramref name="regular"/> tells which.
    /// </summary>
    public static FileStream OpenAppend(string path, out bool regular)
    {
        regular = true;
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        // Without waiting: a FIFO with no reader fails at once rather than blocking the start.
        int fd = Open(path, OWrOnly | OAppend | OCreat | ONoFollow | ONonBlock | OCloExec, 0b110_100_100);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                ELoop => new IOException($"{Path.GetFileName(path)} is a symbolic link"),
                ENxIo => new IOException($"{Path.GetFileName(path)} is not a regular file"),
                _ => Error(errno, path),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        int type = Statx(fd, "", AtEmptyPath, StatxType, out var st) == 0 ? st.Mode & SIfMt : 0;
        if (type != SIfReg && type != SIfChr)
        {
            handle.Dispose();
            throw new IOException($"{Path.GetFileName(path)} is not a regular file");
        }
        regular = type == SIfReg;
        Fcntl(fd, FSetFl, Fcntl(fd, FGetFl, 0) & ~ONonBlock);
        return new FileStream(handle, FileAccess.Write, 1);
    }

    static Exception Error(int errno, string path) => errno is 13 or 1
        ? new UnauthorizedAccessException($"access to {Path.GetFileName(path)} is denied")
        : new IOException($"cannot open {Path.GetFileName(path)} (error {errno})");

    const int ORdOnly = 0, OWrOnly = 1, OCreat = 0x40, OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;
    // The one flag here that differs between Linux's architectures.
    static readonly int ONoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    const int FGetFl = 3, FSetFl = 4;
    const int ENoEnt = 2, ENxIo = 6, EIsDir = 21, ELoop = 40;
    const uint StatxType = 1;
    const int SIfMt = 0xF000, SIfReg = 0x8000, SIfChr = 0x2000;

    // The head of struct statx, whose layout is the same on every Linux architecture.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct StatxHead
    {
        [FieldOffset(28)] public ushort Mode;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    static extern int Fcntl(int fd, int cmd, int arg);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxHead buffer);
}
