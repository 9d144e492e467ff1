using System.Text.Json.Serialization;

namespace Pitwick.Services;

/// <summary>A language file: every text of one language by key.</summary>
public sealed class LocalizationData
{
    // A file without its list, or an item without its key or text, is damaged rather than read as empty.
    [JsonRequired]
    public LocalizationItem[] items = [];
}

/// <summary>One text of a language file.</summary>
public sealed class LocalizationItem
{
    [JsonRequired]
    public string key = "";
    [JsonRequired]
    public string value = "";
}
