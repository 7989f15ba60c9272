using System.Runtime.InteropServices;

namespace TamsorGames.Platform;

/// <summary>What a path names, followed through links.</summary>
public enum FileKind { Missing, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Other }

/// <summary>The few Linux system calls .NET does not expose: the type of a file without opening it (opening
/// a FIFO waits for a writer), appends that go through O_APPEND (so several processes never write over each
/// other), an advisory lock on a folder, the free space of a file system, and starting a program with the
/// null device as its standard streams. Elsewhere each falls back to what .NET offers.</summary>
internal static unsafe partial class Posix
{
    const string Libc = "libc.so.6";
    const int AT_FDCWD = -100;
    const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    const int ENOENT = 2, ENOTDIR = 20, EINTR = 4, EWOULDBLOCK = 11;
    const int LOCK_EX = 2, LOCK_NB = 4, SEEK_CUR = 1, SEEK_END = 2;
    const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
    const int S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000,
        S_IFREG = 0x8000, S_IFSOCK = 0xC000;

    // Off on other systems, and if this C library lacks a call (statx needs glibc 2.28): the managed
    // fallbacks then do what .NET can.
    static bool linux = OperatingSystem.IsLinux();

    // struct statx has one layout on every Linux architecture: stx_mode at byte 28, stx_size at byte 40.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct StatX
    {
        [FieldOffset(0)] public uint Mask;
        [FieldOffset(28)] public ushort Mode;
        [FieldOffset(40)] public ulong Size;
    }

    [LibraryImport(Libc, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, out StatX result);

    [LibraryImport(Libc, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport(Libc, EntryPoint = "write", SetLastError = true)]
    private static partial nint write(int fd, byte* buffer, nint count);

    [LibraryImport(Libc, EntryPoint = "close")]
    private static partial int close(int fd);

    [LibraryImport(Libc, EntryPoint = "flock", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport(Libc, EntryPoint = "lseek", SetLastError = true)]
    private static partial long lseek(int fd, long offset, int whence);

    [LibraryImport(Libc, EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int ftruncate(int fd, long length);

    // struct statvfs on 64-bit Linux: f_bsize, f_frsize, f_blocks, f_bfree, f_bavail, ... each 8 bytes.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    struct StatVfs
    {
        [FieldOffset(8)] public ulong FragmentSize;
        [FieldOffset(32)] public ulong BlocksAvailable;
    }

    [LibraryImport(Libc, EntryPoint = "statvfs", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statvfs(string path, out StatVfs result);

    [LibraryImport(Libc, EntryPoint = "posix_spawn_file_actions_init")]
    private static partial int posix_spawn_file_actions_init(byte* actions);

    [LibraryImport(Libc, EntryPoint = "posix_spawn_file_actions_addopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int posix_spawn_file_actions_addopen(byte* actions, int fd, string path, int flags, int mode);

    [LibraryImport(Libc, EntryPoint = "posix_spawn_file_actions_destroy")]
    private static partial int posix_spawn_file_actions_destroy(byte* actions);

    [LibraryImport(Libc, EntryPoint = "posix_spawnp", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int posix_spawnp(out int pid, string file, byte* actions, nint attributes, nint* argv, nint* envp);

    [LibraryImport(Libc, EntryPoint = "waitpid", SetLastError = true)]
    private static partial int waitpid(int pid, out int status, int options);

    /// <summary>The kind and size of what <paramref name="path"/> names. Throws an IOException when the path
    /// cannot be looked at (a folder on the way that may not be read).</summary>
    public static (FileKind Kind, long Size) Stat(string path)
    {
        if (!linux)
        {
            if (Directory.Exists(path)) return (FileKind.Directory, 0);
            return File.Exists(path) ? (FileKind.Regular, new FileInfo(path).Length) : (FileKind.Missing, 0);
        }
        StatX st;
        int result;
        try { result = statx(AT_FDCWD, path, 0, STATX_TYPE | STATX_SIZE, out st); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            linux = false;
            return Stat(path);
        }
        if (result != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error is ENOENT or ENOTDIR) return (FileKind.Missing, 0);
            throw new IOException(Marshal.GetPInvokeErrorMessage(error));
        }
        var kind = (st.Mode & S_IFMT) switch
        {
            S_IFREG => FileKind.Regular,
            S_IFDIR => FileKind.Directory,
            S_IFIFO => FileKind.Fifo,
            S_IFCHR => FileKind.CharacterDevice,
            S_IFBLK => FileKind.BlockDevice,
            S_IFSOCK => FileKind.Socket,
            _ => FileKind.Other,
        };
        return (kind, (long)st.Size);
    }

    /// <summary>One write call on a descriptor: the count written, or -1 with the error in the last P/Invoke error.</summary>
    internal delegate nint WriteCall(int fd, ReadOnlySpan<byte> bytes);

    internal static nint Write(int fd, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes) return write(fd, p, bytes.Length);
    }

    /// <summary>Appends <paramref name="bytes"/> whole or not at all, with one write call on a descriptor opened
    /// for appending, so the bytes land together at the end of the file even when other processes append at
    /// the same time. A short write (a disk that fills up) is taken back: a part of a line would glue itself
    /// to the next line written.</summary>
    public static void AppendWhole(string path, byte[] bytes) => AppendWhole(path, bytes, Write);

    internal static void AppendWhole(string path, byte[] bytes, WriteCall writeCall)
    {
        if (!linux)
        {
            using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            fs.Write(bytes, 0, bytes.Length);
            return;
        }
        int fd;
        try { fd = open(path, O_WRONLY | O_APPEND | O_CREAT | O_CLOEXEC, 0b110_100_100); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            linux = false;
            AppendWhole(path, bytes, writeCall);
            return;
        }
        if (fd < 0) throw LastError();
        try
        {
            nint n;
            do n = writeCall(fd, bytes);
            while (n < 0 && Marshal.GetLastPInvokeError() == EINTR);
            if (n == bytes.Length) return;
            if (n < 0) throw LastError();
            TakeBack(fd, n);
            throw new IOException($"only {n} of {bytes.Length} bytes could be written (is the disk full?); they were taken back");
        }
        finally { _ = close(fd); } // the bytes are written or the failure reported; nothing is left to do
    }

    // The last bytes written through fd are cut off again, unless another process has appended after them
    // meanwhile: cutting those would lose its line as well.
    static void TakeBack(int fd, nint written)
    {
        long end = lseek(fd, 0, SEEK_CUR);
        if (end >= written && lseek(fd, 0, SEEK_END) == end) ftruncate(fd, end - written);
    }

    static IOException LastError() => new(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));

    /// <summary>Takes an advisory lock on <paramref name="folder"/> for as long as the returned handle stays open;
    /// the system lets go of it when the process ends, however it ends. <paramref name="heldElsewhere"/> is
    /// true, and the handle null, when another open of the folder (another process) holds it. Elsewhere than
    /// on Linux nothing is locked (null, false). Throws an IOException when the folder cannot be opened or locked.</summary>
    public static Microsoft.Win32.SafeHandles.SafeFileHandle? LockFolder(string folder, out bool heldElsewhere)
    {
        heldElsewhere = false;
        if (!linux) return null;
        int fd;
        try { fd = open(folder, O_RDONLY | O_CLOEXEC, 0); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            linux = false;
            return null;
        }
        if (fd < 0) throw LastError();
        int result;
        do result = flock(fd, LOCK_EX | LOCK_NB);
        while (result != 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (result == 0) return new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        int error = Marshal.GetLastPInvokeError();
        _ = close(fd); // the lock was not had; the error that says why is kept above
        if (error == EWOULDBLOCK)
        {
            heldElsewhere = true;
            return null;
        }
        throw new IOException(Marshal.GetPInvokeErrorMessage(error));
    }

    /// <summary>The bytes an unprivileged process may still write on the file system holding <paramref name="path"/>
    /// and that file system's block size; null when the system cannot tell.</summary>
    public static (long Available, long BlockSize)? FreeSpace(string path)
    {
        if (!linux) return null;
        try
        {
            if (statvfs(path, out var st) != 0) return null;
            return ((long)Math.Min(st.BlocksAvailable * st.FragmentSize, (ulong)long.MaxValue), (long)st.FragmentSize);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
    }

    /// <summary>Starts <paramref name="program"/> (looked up in PATH) with <paramref name="arguments"/>, its
    /// standard input, output and error on the null device, and does not wait for it; the exit is collected
    /// in the background so no finished child lingers. Returns false when it could not be started.</summary>
    public static bool StartWithNullStreams(string program, IReadOnlyList<string> arguments)
    {
        if (!linux) return StartWithManagedProcess(program, arguments);
        try { return SpawnWithNullStreams(program, arguments); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            linux = false;
            return StartWithManagedProcess(program, arguments);
        }
    }

    static bool SpawnWithNullStreams(string program, IReadOnlyList<string> arguments)
    {
        var strings = new List<nint>();
        // posix_spawn_file_actions_t is 80 bytes in glibc; a larger buffer costs nothing.
        byte* actions = stackalloc byte[256];
        if (posix_spawn_file_actions_init(actions) != 0) return false;
        try
        {
            posix_spawn_file_actions_addopen(actions, 0, "/dev/null", O_RDONLY, 0);
            posix_spawn_file_actions_addopen(actions, 1, "/dev/null", O_WRONLY, 0);
            posix_spawn_file_actions_addopen(actions, 2, "/dev/null", O_WRONLY, 0);
            var argv = new nint[arguments.Count + 2];
            argv[0] = Utf8(program, strings);
            for (int i = 0; i < arguments.Count; i++) argv[i + 1] = Utf8(arguments[i], strings);
            var variables = Environment.GetEnvironmentVariables();
            var envp = new nint[variables.Count + 1];
            int e = 0;
            foreach (System.Collections.DictionaryEntry v in variables) envp[e++] = Utf8($"{v.Key}={v.Value}", strings);
            int result, pid;
            fixed (nint* a = argv)
            fixed (nint* env = envp)
                result = posix_spawnp(out pid, program, actions, 0, a, env);
            if (result != 0) return false;
            var reaper = new Thread(() => waitpid(pid, out _, 0)) { IsBackground = true, Name = "child reaper" };
            reaper.Start();
            return true;
        }
        finally
        {
            _ = posix_spawn_file_actions_destroy(actions); // fails only on actions never set up
            foreach (var s in strings) Marshal.FreeCoTaskMem(s);
        }
    }

    static nint Utf8(string s, List<nint> owned)
    {
        var p = Marshal.StringToCoTaskMemUTF8(s);
        owned.Add(p);
        return p;
    }

    static bool StartWithManagedProcess(string program, IReadOnlyList<string> arguments)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi);
        return p != null;
    }
}
