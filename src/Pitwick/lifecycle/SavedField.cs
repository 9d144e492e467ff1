using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Pitwick.Lifecycle;

/// <summary>Which copies of the game carry a field, and which loads give it back as it is.</summary>
[Flags]
enum Carried
{
    None = 0,
    /// <summary>The local save takes it from its component.</summary>
    Saved = 1,
    /// <summary>The start-up load gives it back to its component as it is.</summary>
    Restored = 2,
    /// <summary>The cloud save takes it from its component.</summary>
    CloudSaved = 4,
    /// <summary>The cloud load gives it back to its component as it is.</summary>
    CloudLoaded = 8,
    Locally = Saved | Restored,
    Everywhere = Saved | Restored | CloudSaved | CloudLoaded,
}

/// <summary>The step of a load that gives a field back; each load runs the steps in its own order.</summary>
enum SavedGroup
{
    Money,
    MoneyUpgrades,
    UpgradeLimits,
    ChestSlots,
    Stocks,
    Quests,
    Prestige,
    NatureCoinMultiplier,
    Pickaxes,
    FossilUpgrades,
    Level,
    Boosters,
    AfterBoosters,
    Unused,
}

delegate ref T RecordRef<T>(SavePar record);

delegate ref T ComponentRef<T>(SavedComponents components);

/// <summary>
/// One field of the game state record: its member in the text, its owner, the values it may hold
/// and its initial value. Built only by <see cref="SavedFieldTable"/>.
/// </summary>
abstract class SavedField
{
    protected SavedField(string name, string owner, SavedGroup group, Carried carried)
    {
        Name = name;
        Owner = owner;
        Group = group;
        Carried = carried;
        EncodedName = JsonEncodedText.Encode(name);
    }

    /// <summary>The record's field and the member of the text.</summary>
    public string Name { get; }

    /// <summary>The component field it mirrors ("none" for the fields no component has).</summary>
    public string Owner { get; }

    public SavedGroup Group { get; }

    public Carried Carried { get; }

    /// <summary>The type as the record's table writes it: int, float, bool, int[6], text[10].</summary>
    public abstract string Type { get; }

    /// <summary>The values it may hold, for log lines and tests.</summary>
    public abstract string Range { get; }

    protected JsonEncodedText EncodedName { get; }

    /// <summary>Gives the record its initial value of this field.</summary>
    public abstract void Reset(SavePar record);

    /// <summary>Component to record.</summary>
    public abstract void Save(SavedComponents components, SavePar record);

    /// <summary>Record to component.</summary>
    public abstract void Restore(SavePar record, SavedComponents components);

    public abstract void Write(Utf8JsonWriter writer, SavePar record, ref SavedNotes notes);

    /// <summary>Reads the member's value; a value of the wrong kind returns what is wrong and changes nothing.</summary>
    public abstract string? Read(JsonElement value, SavePar record, ref SavedNotes notes);

    /// <summary>Brings the record's value into its range (and an array to its length), noting each change.</summary>
    public abstract void Hold(SavePar record, ref SavedNotes notes);

    /// <summary>The record's value lies in the range and an array has its length.</summary>
    public abstract bool Obeys(SavePar record);

    public override string ToString() => Name + " (" + Type + ", " + Range + ", " + Owner + ")";

    internal static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    internal static string PathOf(string name, int index) =>
        index < 0 ? name : name + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    /// <summary>A field of one value.</summary>
    public static SavedField Scalar<T>(string name, string owner, SavedGroup group, Carried carried, SavedValue<T> kind,
        T min, T max, T initial, RecordRef<T> field, Func<SavedComponents, T>? take, Action<SavedComponents, T>? give) =>
        new ScalarField<T>(name, owner, group, carried, kind, min, max, initial, field, take, give);

    /// <summary>A field of a fixed number of values, copied element by element to and from its component.</summary>
    public static SavedField Array<T>(string name, string owner, SavedGroup group, Carried carried, SavedValue<T> kind,
        int length, T min, T max, RecordRef<T[]> field, ComponentRef<T[]>? component) =>
        new ArrayField<T>(name, owner, group, carried, kind, length, min, max, field, component);

    sealed class ScalarField<T>(
        string name, string owner, SavedGroup group, Carried carried, SavedValue<T> kind,
        T min, T max, T initial, RecordRef<T> field, Func<SavedComponents, T>? take, Action<SavedComponents, T>? give)
        : SavedField(name, owner, group, carried)
    {
        public override string Type => kind.TypeName;

        public override string Range => kind.Ranged ? kind.Show(min) + ".." + kind.Show(max) : "any";

        public override void Reset(SavePar record) => field(record) = initial;

        public override void Save(SavedComponents components, SavePar record)
        {
            if (take is not null) field(record) = take(components);
        }

        public override void Restore(SavePar record, SavedComponents components) => give?.Invoke(components, kind.Normal(field(record)));

        public override void Write(Utf8JsonWriter writer, SavePar record, ref SavedNotes notes)
        {
            writer.WritePropertyName(EncodedName);
            kind.Write(writer, field(record), Name, -1, ref notes);
        }

        public override string? Read(JsonElement value, SavePar record, ref SavedNotes notes)
        {
            string? problem = kind.Read(value, out T read, Name, -1, ref notes);
            if (problem is null) field(record) = read;
            return problem is null ? null : Name + " " + problem;
        }

        public override void Hold(SavePar record, ref SavedNotes notes)
        {
            ref T value = ref field(record);
            if (kind.InRange(value, min, max)) return;
            T held = kind.Hold(value, min, max, initial);
            notes.Add(Name, "= " + kind.Show(value) + " lies outside " + Range + ": held at " + kind.Show(held));
            value = held;
        }

        public override bool Obeys(SavePar record) => kind.InRange(field(record), min, max);
    }

    sealed class ArrayField<T>(
        string name, string owner, SavedGroup group, Carried carried, SavedValue<T> kind,
        int length, T min, T max, RecordRef<T[]> field, ComponentRef<T[]>? component)
        : SavedField(name, owner, group, carried)
    {
        public override string Type => kind.TypeName + "[" + length.ToString(CultureInfo.InvariantCulture) + "]";

        public override string Range => kind.Ranged ? kind.Show(min) + ".." + kind.Show(max) : "any";

        public override void Reset(SavePar record) => field(record) = Fresh();

        T[] Fresh()
        {
            var items = new T[length];
            System.Array.Fill(items, kind.Initial);
            return items;
        }

        public override void Save(SavedComponents components, SavePar record)
        {
            if (component is null) return;
            T[] from = component(components);
            T[] to = field(record);
            for (int i = 0; i < to.Length && i < from.Length; i++) to[i] = kind.Normal(from[i]);
        }

        public override void Restore(SavePar record, SavedComponents components)
        {
            if (component is null) return;
            T[] from = field(record);
            T[] to = component(components);
            for (int i = 0; i < to.Length && i < from.Length; i++) to[i] = kind.Normal(from[i]);
        }

        public override void Write(Utf8JsonWriter writer, SavePar record, ref SavedNotes notes)
        {
            writer.WritePropertyName(EncodedName);
            T[]? items = field(record);
            if (items is null)
            {
                notes.Add(Name, "was missing; written as " + length.ToString(CultureInfo.InvariantCulture) + " initial elements");
                items = Fresh();
            }

            writer.WriteStartArray();
            for (int i = 0; i < items.Length; i++)
                // The element's path is built only for a note: the save runs every second.
                kind.Write(writer, items[i], Name, i, ref notes);
            writer.WriteEndArray();
        }

        public override string? Read(JsonElement value, SavePar record, ref SavedNotes notes)
        {
            if (value.ValueKind != JsonValueKind.Array)
                return Name + " is " + Describe(value.ValueKind) + ", not an array";
            int count = value.GetArrayLength();
            if (count != length)
                return Name + " holds " + count.ToString(CultureInfo.InvariantCulture) + " elements, not " + length.ToString(CultureInfo.InvariantCulture);

            var items = new T[length];
            int i = 0;
            foreach (var element in value.EnumerateArray())
            {
                if (kind.Read(element, out items[i], Name, i, ref notes) is { } problem) return PathOf(Name, i) + " " + problem;
                i++;
            }

            field(record) = items;
            return null;
        }

        public override void Hold(SavePar record, ref SavedNotes notes)
        {
            ref T[] items = ref field(record);
            if (items is null || items.Length != length)
            {
                var fitted = Fresh();
                if (items is not null) System.Array.Copy(items, fitted, Math.Min(items.Length, length));
                notes.Add(Name, "had " + (items?.Length.ToString(CultureInfo.InvariantCulture) ?? "no") + " elements: fitted to " + length.ToString(CultureInfo.InvariantCulture));
                items = fitted;
            }

            for (int i = 0; i < items.Length; i++)
            {
                if (kind.InRange(items[i], min, max)) continue;
                T held = kind.Hold(items[i], min, max, kind.Initial);
                notes.Add(PathOf(Name, i), "= " + kind.Show(items[i]) + " lies outside " + Range + ": held at " + kind.Show(held));
                items[i] = held;
            }
        }

        public override bool Obeys(SavePar record)
        {
            T[] items = field(record);
            if (items is null || items.Length != length) return false;
            foreach (var item in items)
                if (!kind.InRange(item, min, max)) return false;
            return true;
        }
    }
}
