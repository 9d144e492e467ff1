using System.Text.Json;

namespace Pitwick.Lifecycle;

/// <summary>How values of one type go into and out of the text, and how they are held to a range.</summary>
abstract class SavedValue<T>
{
    /// <summary>What a JSON value of this type is, for log lines.</summary>
    public abstract string Kind { get; }

    /// <summary>The name of the type in the record's table.</summary>
    public abstract string TypeName { get; }

    public abstract T Initial { get; }

    public abstract void Write(Utf8JsonWriter writer, T value, string name, int index, ref SavedNotes notes);

    /// <summary>Null when <paramref name="element"/> holds a value of this type, else what it is instead.</summary>
    public abstract string? Read(JsonElement element, out T value, string name, int index, ref SavedNotes notes);

    /// <summary>Values of this type have a range.</summary>
    public virtual bool Ranged => false;

    public virtual bool InRange(T value, T min, T max) => true;

    public virtual T Hold(T value, T min, T max, T fallback) => value;

    /// <summary>The value as a component keeps it (a text not yet set is empty text).</summary>
    public virtual T Normal(T value) => value;

    public abstract string Show(T value);

    protected string? WrongKind(JsonElement element) => "is " + SavedField.Describe(element.ValueKind) + ", not " + Kind;
}
