using System.Runtime.InteropServices;
using System.Text;

namespace Dravimo.Engine;

/// <summary>
/// <see cref="StoredFile.SaveWithBackup"/> for one file saved again and again (the preferences' autosave), made so
/// that a save allocates nothing: the paths are kept as C strings and the system is called directly, the backup is
/// copied through a kept buffer. The steps are the same: temporary file flushed to disk, the old file copied to a
/// flushed temporary backup that is renamed over the backup, the temporary file renamed over the file, the directory
/// flushed after each rename. Linux only (<see cref="Supported"/>); elsewhere the store uses the general save.
/// A failed step throws <see cref="IOException"/> with the system's reason and leaves the previous file whole.
/// </summary>
internal sealed class ReusableFileSave
{
    private const int ReadOnly = 0;
    private const int WriteCreateTruncate = 0x1 | 0x40 | 0x200;   // O_WRONLY | O_CREAT | O_TRUNC
    private const int NoSuchFile = 2;                               // ENOENT
    private const int Interrupted = 4;                              // EINTR
    private const int Exists = 17;                                  // EEXIST
    private const int NewFileMode = 0x1B6;                          // 0666, less the umask, as the runtime creates files
    private const int NewDirectoryMode = 0x1FF;                     // 0777, less the umask

    private readonly string directory;
    private readonly string path;
    private readonly string backupPath;
    private readonly byte[] cDirectory;
    private readonly byte[] cPath;
    private readonly byte[] cTemp;
    private readonly byte[] cBackup;
    private readonly byte[] cBackupTemp;
    private readonly byte[] copyBuffer = new byte[16 * 1024];

    public ReusableFileSave(string directory, string path)
    {
        this.directory = directory;
        this.path = path;
        backupPath = path + ".bak";
        cDirectory = CString(Path.GetDirectoryName(Path.GetFullPath(path))!);
        cPath = CString(path);
        cTemp = CString(path + ".tmp");
        cBackup = CString(backupPath);
        cBackupTemp = CString(backupPath + ".tmp");
        // Binds the read call now (on a descriptor that is never open): the first save that copies a file to the
        // backup, mid-run, then looks nothing up.
        _ = Native.read(-1, copyBuffer, 0);
    }

    public static bool Supported => OperatingSystem.IsLinux();

    /// <summary>Saves <paramref name="bytes"/> whole or not at all, keeping the file it replaces as the backup; <paramref name="beforeReplace"/> as in <see cref="StoredFile.SaveWithBackup"/>.</summary>
    public void Save(ReadOnlySpan<byte> bytes, Action<string>? beforeReplace)
    {
        MakeDirectory();
        WriteTemporary(bytes);
        if (CopyToBackupTemporary())
        {
            beforeReplace?.Invoke(backupPath);
            Replace(cBackupTemp, cBackup, "the temporary backup over the backup");
        }
        beforeReplace?.Invoke(path);
        Replace(cTemp, cPath, "the temporary file over the file");
    }

    private void MakeDirectory()
    {
        if (Native.mkdir(cDirectory, NewDirectoryMode) == 0 || Marshal.GetLastPInvokeError() == Exists)
            return;
        // A parent is missing too (or the system said no): the general call makes the whole chain or says why.
        Directory.CreateDirectory(directory);
    }

    private void WriteTemporary(ReadOnlySpan<byte> bytes)
    {
        var fd = Open(cTemp, WriteCreateTruncate, "the temporary file");
        try
        {
            WriteAll(fd, bytes, "the temporary file");
            Sync(fd, "the temporary file");
        }
        finally
        {
            Native.close(fd);
        }
    }

    /// <summary>Copies the current file to the temporary backup and flushes it; false when there is no current file.</summary>
    private bool CopyToBackupTemporary()
    {
        var from = Native.open(cPath, ReadOnly, 0);
        if (from < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == NoSuchFile)
                return false;
            throw Failure("open the file to back it up", errno);
        }
        try
        {
            var to = Open(cBackupTemp, WriteCreateTruncate, "the temporary backup");
            try
            {
                while (true)
                {
                    var n = Native.read(from, copyBuffer, copyBuffer.Length);
                    if (n < 0)
                    {
                        var errno = Marshal.GetLastPInvokeError();
                        if (errno == Interrupted)
                            continue;
                        throw Failure("read the file to back it up", errno);
                    }
                    if (n == 0)
                        break;
                    WriteAll(to, copyBuffer.AsSpan(0, (int)n), "the temporary backup");
                }
                Sync(to, "the temporary backup");
            }
            finally
            {
                Native.close(to);
            }
        }
        finally
        {
            Native.close(from);
        }
        return true;
    }

    private void Replace(byte[] from, byte[] to, string what)
    {
        if (Native.rename(from, to) != 0)
            throw Failure($"rename {what}", Marshal.GetLastPInvokeError());
        // As StoredFile.FlushDirectory: the rename is done; flushing the directory makes it survive a power cut.
        var fd = Native.open(cDirectory, ReadOnly, 0);
        if (fd < 0)
            return;
        Native.fsync(fd);
        Native.close(fd);
    }

    private static int Open(byte[] cPath, int flags, string what)
    {
        while (true)
        {
            var fd = Native.open(cPath, flags, NewFileMode);
            if (fd >= 0)
                return fd;
            var errno = Marshal.GetLastPInvokeError();
            if (errno != Interrupted)
                throw Failure($"create {what}", errno);
        }
    }

    private static void WriteAll(int fd, ReadOnlySpan<byte> bytes, string what)
    {
        var done = 0;
        while (done < bytes.Length)
        {
            var n = Native.write(fd, ref MemoryMarshal.GetReference(bytes[done..]), bytes.Length - done);
            if (n < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == Interrupted)
                    continue;
                throw Failure($"write {what}", errno);
            }
            done += (int)n;
        }
    }

    private static void Sync(int fd, string what)
    {
        if (Native.fsync(fd) != 0)
            throw Failure($"flush {what} to disk", Marshal.GetLastPInvokeError());
    }

    private static IOException Failure(string step, int errno) => new($"could not {step}: {Marshal.GetPInvokeErrorMessage(errno)}");

    private static byte[] CString(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open(byte[] path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern nint read(int fd, byte[] buffer, nint count);

        [DllImport("libc", SetLastError = true)]
        public static extern nint write(int fd, ref byte buffer, nint count);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int rename(byte[] from, byte[] to);

        [DllImport("libc", SetLastError = true)]
        public static extern int mkdir(byte[] path, int mode);
    }
}
