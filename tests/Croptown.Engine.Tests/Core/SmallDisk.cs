using System.Diagnostics;

namespace Croptown.Engine.Tests.Core;

/// <summary>
/// A tiny tmpfs mounted on a folder, to be filled up: a real full disk. Where mounting is not allowed
/// (no root) <see cref="IsReal"/> is false and the test injects the failure itself.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly string dir;
    private string Filler => Path.Combine(dir, "filler");

    private SmallDisk(string dir, bool real)
    {
        this.dir = dir;
        IsReal = real;
    }

    public bool IsReal { get; }

    public static SmallDisk Mount(string dir, int bytes)
    {
        Directory.CreateDirectory(dir);
        bool real = OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", dir);
        return new SmallDisk(dir, real);
    }

    /// <summary>Writes a file until the disk has no space left.</summary>
    public void Fill()
    {
        if (!IsReal) return;
        using var filler = new FileStream(Filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { }
    }

    public void Free()
    {
        if (File.Exists(Filler)) File.Delete(Filler);
    }

    public void Dispose()
    {
        if (IsReal) Run("umount", "-l", dir);
    }

    private static bool Run(string command, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
