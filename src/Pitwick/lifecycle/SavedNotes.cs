namespace Pitwick.Lifecycle;

/// <summary>Repairs made during one write or read, reported together in one line.</summary>
struct SavedNotes
{
    List<string>? _items;

    public void Add(string path, string what) => (_items ??= []).Add(path + " " + what);

    public readonly bool Any => _items is not null;

    public readonly string? Text => _items is null ? null : string.Join("; ", _items);
}
