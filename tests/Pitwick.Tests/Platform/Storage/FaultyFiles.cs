using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

/// <summary>
/// Real file operations that record every point of a save (create, write, flush, copy, link, rename, delete,
/// sync) and can stop the save at one of them as a kill would, or make some of them fail as a full
/// disk does.
/// </summary>
public sealed class FaultyFiles : FileOps
{
    readonly object _gate = new();

    /// <summary>The points passed so far, as "kind name".</summary>
    public List<string> Points { get; } = new();

    /// <summary>The index of the point where the process dies (a write dies half way through); -1 never.</summary>
    public int CrashAt { get; set; } = -1;

    /// <summary>Points (by their "kind name" text) that fail with an IOException, as on a full disk.</summary>
    public Func<string, bool>? Fails { get; set; }

    public bool Crashed { get; private set; }

    void Pass(string kind, string path, Action? halfWay = null)
    {
        string point = kind + " " + Path.GetFileName(path);
        lock (_gate)
        {
            if (Crashed) throw new SimulatedCrash(point + " (already dead)");
            int index = Points.Count;
            Points.Add(point);
            if (index == CrashAt)
            {
                Crashed = true;
                halfWay?.Invoke();
                throw new SimulatedCrash(point);
            }
        }
        if (Fails?.Invoke(point) == true) throw new IOException("No space left on device (injected at " + point + ")");
    }

    public override Stream CreateNew(string path)
    {
        Pass("create", path);
        return base.CreateNew(path);
    }

    public override void Write(Stream stream, ReadOnlySpan<byte> data)
    {
        string name = stream is FileStream fs ? fs.Name : "?";
        byte[] half = data[..(data.Length / 2)].ToArray();
        Pass("write", name, () => { stream.Write(half); stream.Flush(); });
        base.Write(stream, data);
    }

    public override void Flush(Stream stream, bool toDisk)
    {
        Pass(toDisk ? "flush-to-disk" : "flush", stream is FileStream fs ? fs.Name : "?");
        base.Flush(stream, toDisk);
    }

    public override void Copy(string source, string target)
    {
        Pass("copy", target);
        base.Copy(source, target);
    }

    public override void Link(string source, string target)
    {
        Pass("link", target);
        base.Link(source, target);
    }

    public override void Move(string source, string target)
    {
        Pass("rename", target);
        base.Move(source, target);
    }

    public override void Delete(string path)
    {
        Pass("delete", path);
        base.Delete(path);
    }

    public override void SyncFile(string path)
    {
        Pass("sync", path);
        base.SyncFile(path);
    }

    public override string? SyncFolder(string folder)
    {
        Pass("sync-folder", folder);
        return base.SyncFolder(folder);
    }
}
