using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pitwick.Platform.Storage;

namespace Pitwick.Progression;

/// <summary>
/// The figures of the statistics panel and the income of the last hours, one sample a minute of play
/// in a ring (the oldest goes when it is full). Every count only grows; values read from a file are
/// brought into range (a negative count is 0, a non-number sample is 0).
/// </summary>
public sealed class GameStats
{
    /// <summary>Six hours of samples, one a minute.</summary>
    public const int RingSize = 360;
    public const float SampleSeconds = 60f;

    /// <summary>How the file is written: indented, Cyrillic and quotes left readable.</summary>
    public static readonly JsonWriterOptions JsonOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    readonly double[] _ring = new double[RingSize];
    int _first, _count;

    public double PlaySeconds { get; private set; }
    public double MoneyEarned { get; private set; }
    public long Merges { get; private set; }
    public long PiecesDug { get; private set; }
    public long FindsCollected { get; private set; }
    public long ChestsOpened { get; private set; }
    public long AdvertsWatched { get; private set; }
    public long Prestiges { get; private set; }
    public long MinerTokens { get; private set; }
    /// <summary>The highest mineral level reached, -1 for none yet.</summary>
    public int HighestMineral { get; private set; } = -1;
    /// <summary>When <see cref="HighestMineral"/> was reached (UTC); null when it is not known.</summary>
    public DateTime? HighestReachedAt { get; private set; }

    /// <summary>Income per second of each minute sampled, oldest first.</summary>
    public int SampleCount => _count;
    public double Sample(int i) => _ring[(_first + i) % RingSize];

    public void AddPlayTime(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0) PlaySeconds += seconds;
    }

    public void AddEarned(double amount)
    {
        if (double.IsFinite(amount) && amount > 0) MoneyEarned = Math.Min(MoneyEarned + amount, double.MaxValue);
    }

    public void CountMerge() => Merges++;
    public void CountDug(int pieces) { if (pieces > 0) PiecesDug += pieces; }
    public void CountFind() => FindsCollected++;
    public void CountChest() => ChestsOpened++;
    public void CountAdvert() => AdvertsWatched++;
    public void CountPrestige() => Prestiges++;
    public void CountToken() => MinerTokens++;

    /// <summary>A mineral level reached: kept with its time when it is the highest so far.</summary>
    public void Reach(int level, DateTime? at)
    {
        if (level <= HighestMineral) return;
        HighestMineral = level;
        HighestReachedAt = at;
    }

    public void AddSample(double incomePerSecond)
    {
        double v = double.IsFinite(incomePerSecond) && incomePerSecond > 0 ? incomePerSecond : 0;
        if (_count < RingSize)
        {
            _ring[(_first + _count) % RingSize] = v;
            _count++;
        }
        else
        {
            _ring[_first] = v;
            _first = (_first + 1) % RingSize;
        }
    }

    /// <summary>The largest sample, 0 without any.</summary>
    public double MaxSample()
    {
        double max = 0;
        for (int i = 0; i < _count; i++) max = Math.Max(max, Sample(i));
        return max;
    }

    public string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, JsonOptions)) WriteJson(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
    }

    /// <summary>The figures as one JSON object (what <see cref="ToJson"/> holds, without its line end), flushed into the writer's output.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteStartObject();
        w.WriteNumber("playSeconds", PlaySeconds);
        w.WriteNumber("moneyEarned", MoneyEarned);
        w.WriteNumber("merges", Merges);
        w.WriteNumber("piecesDug", PiecesDug);
        w.WriteNumber("findsCollected", FindsCollected);
        w.WriteNumber("chestsOpened", ChestsOpened);
        w.WriteNumber("advertsWatched", AdvertsWatched);
        w.WriteNumber("prestiges", Prestiges);
        w.WriteNumber("minerTokens", MinerTokens);
        w.WriteNumber("highestMineral", HighestMineral);
        if (HighestReachedAt is { } at)
        {
            // Written in place: the file is saved every minute of play.
            Span<char> text = stackalloc char[40];
            at.ToUniversalTime().TryFormat(text, out int length, "O", System.Globalization.CultureInfo.InvariantCulture);
            w.WriteString("highestReachedAt", text[..length]);
        }
        else
        {
            w.WriteNull("highestReachedAt");
        }
        w.WriteStartArray("incomePerSecond");
        for (int i = 0; i < _count; i++) w.WriteNumberValue(Sample(i));
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>
    /// The figures of a stats object. A value of the wrong kind is a damaged file (<paramref name="problem"/>
    /// names it); one of the right kind out of range is brought into it and named in <paramref name="fixes"/>.
    /// </summary>
    public static GameStats? FromJson(JsonElement root, int highestLevel, List<string> fixes, out string? problem)
    {
        var s = new GameStats();
        problem = null;
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "playSeconds": s.PlaySeconds = Amount(p, fixes, ref problem); break;
                case "moneyEarned": s.MoneyEarned = Amount(p, fixes, ref problem); break;
                case "merges": s.Merges = Count(p, fixes, ref problem); break;
                case "piecesDug": s.PiecesDug = Count(p, fixes, ref problem); break;
                case "findsCollected": s.FindsCollected = Count(p, fixes, ref problem); break;
                case "chestsOpened": s.ChestsOpened = Count(p, fixes, ref problem); break;
                case "advertsWatched": s.AdvertsWatched = Count(p, fixes, ref problem); break;
                case "prestiges": s.Prestiges = Count(p, fixes, ref problem); break;
                case "minerTokens": s.MinerTokens = Count(p, fixes, ref problem); break;
                case "highestMineral":
                    long level = v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : Kind(p, "a whole number", ref problem);
                    if (level < -1 || level > highestLevel)
                    {
                        fixes.Add($"highestMineral {level} is brought into -1..{highestLevel}");
                        level = Math.Clamp(level, -1, highestLevel);
                    }
                    s.HighestMineral = (int)level;
                    break;
                case "highestReachedAt":
                    if (v.ValueKind == JsonValueKind.Null) break;
                    if (v.ValueKind == JsonValueKind.String && DateTime.TryParse(v.GetString(), System.Globalization.CultureInfo.InvariantCulture,
                            System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var at))
                    {
                        s.HighestReachedAt = DateTime.SpecifyKind(at, DateTimeKind.Utc);
                    }
                    else
                    {
                        Kind(p, "a time as text or null", ref problem);
                    }

                    break;
                case "incomePerSecond":
                    if (v.ValueKind != JsonValueKind.Array) { Kind(p, "an array of numbers", ref problem); break; }
                    foreach (var item in v.EnumerateArray())
                    {
                        if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double d)) { Kind(p, "an array of numbers", ref problem); break; }
                        s.AddSample(d);
                    }
                    break;
            }
            if (problem is not null) return null;
        }
        if (s.HighestMineral < 0) s.HighestReachedAt = null;
        return s;
    }

    static double Amount(JsonProperty p, List<string> fixes, ref string? problem)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetDouble(out double d) || !double.IsFinite(d)) return Kind(p, "a number", ref problem);
        if (d >= 0) return d;
        fixes.Add($"{p.Name} {StrictJsonFile.Shown(p.Value)} is brought up to 0");
        return 0;
    }

    static long Count(JsonProperty p, List<string> fixes, ref string? problem)
    {
        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt64(out long n)) return Kind(p, "a whole number", ref problem);
        if (n >= 0) return n;
        fixes.Add($"{p.Name} {n} is brought up to 0");
        return 0;
    }

    static long Kind(JsonProperty p, string expected, ref string? problem)
    {
        problem ??= $"\"{p.Name}\" should be {expected} but is {StrictJsonFile.Shown(p.Value)}";
        return 0;
    }
}
