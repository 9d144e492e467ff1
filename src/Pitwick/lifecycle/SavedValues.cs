using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Pitwick.Lifecycle;

/// <summary>The value types of the record's fields.</summary>
static class SavedValues
{
    public static readonly SavedValue<int> Int = new IntValue();
    public static readonly SavedValue<float> Float = new FloatValue();
    public static readonly SavedValue<bool> Bool = new BoolValue();
    public static readonly SavedValue<string> Text = new TextValue();

    sealed class IntValue : SavedValue<int>
    {
        public override string Kind => "an integer";
        public override string TypeName => "int";
        public override int Initial => 0;

        public override void Write(Utf8JsonWriter writer, int value, string name, int index, ref SavedNotes notes) =>
            writer.WriteNumberValue(value);

        public override string? Read(JsonElement element, out int value, string name, int index, ref SavedNotes notes)
        {
            value = 0;
            if (element.ValueKind != JsonValueKind.Number) return WrongKind(element);
            if (element.TryGetInt32(out value)) return null;

            // 2.0 is a whole number too, whatever wrote it; 2.5 is not one. A whole number past the int
            // range (past double's range even, which parses as infinity) is held to the int range.
            if (!double.TryParse(JsonMarshal.GetRawUtf8Value(element), NumberStyles.Float, CultureInfo.InvariantCulture, out double number))
                return "is " + element.GetRawText() + ", not " + Kind;
            if (!double.IsInfinity(number) && Math.Truncate(number) != number)
                return "is " + element.GetRawText() + ", not " + Kind;
            value = number >= int.MaxValue ? int.MaxValue : number <= int.MinValue ? int.MinValue : (int)number;
            if (value != number)
                notes.Add(SavedField.PathOf(name, index), "= " + element.GetRawText() + " is past the integer range: read as " + Show(value));
            return null;
        }

        public override bool Ranged => true;

        public override bool InRange(int value, int min, int max) => value >= min && value <= max;

        public override int Hold(int value, int min, int max, int fallback) => Math.Clamp(value, min, max);

        public override string Show(int value) => value.ToString(CultureInfo.InvariantCulture);
    }

    sealed class FloatValue : SavedValue<float>
    {
        public override string Kind => "a number";
        public override string TypeName => "float";
        public override float Initial => 0f;

        public override void Write(Utf8JsonWriter writer, float value, string name, int index, ref SavedNotes notes)
        {
            if (float.IsFinite(value))
            {
                // Shortest text that reads back to the same single, in invariant form.
                writer.WriteNumberValue(value);
                return;
            }

            // JSON has no infinity or NaN, and the writer would refuse them and stop every save.
            float finite = float.IsNaN(value) ? 0f : value > 0 ? float.MaxValue : -float.MaxValue;
            notes.Add(SavedField.PathOf(name, index), "= " + Show(value) + " written as " + Show(finite));
            writer.WriteNumberValue(finite);
        }

        // A number past the float range reads as infinity; the range then holds it.
        public override string? Read(JsonElement element, out float value, string name, int index, ref SavedNotes notes)
        {
            value = 0f;
            if (element.ValueKind != JsonValueKind.Number) return WrongKind(element);
            if (!float.TryParse(JsonMarshal.GetRawUtf8Value(element), NumberStyles.Float, CultureInfo.InvariantCulture, out value))
                return "is " + element.GetRawText() + ", not " + Kind;
            return null;
        }

        public override bool Ranged => true;

        public override bool InRange(float value, float min, float max) => value >= min && value <= max;

        public override float Hold(float value, float min, float max, float fallback) =>
            float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);

        public override string Show(float value) => value.ToString("R", CultureInfo.InvariantCulture);
    }

    sealed class BoolValue : SavedValue<bool>
    {
        public override string Kind => "a bool";
        public override string TypeName => "bool";
        public override bool Initial => false;

        public override void Write(Utf8JsonWriter writer, bool value, string name, int index, ref SavedNotes notes) =>
            writer.WriteBooleanValue(value);

        public override string? Read(JsonElement element, out bool value, string name, int index, ref SavedNotes notes)
        {
            value = element.ValueKind == JsonValueKind.True;
            return element.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : WrongKind(element);
        }

        public override string Show(bool value) => value ? "true" : "false";
    }

    sealed class TextValue : SavedValue<string>
    {
        public override string Kind => "a string";
        public override string TypeName => "text";
        public override string Initial => "";

        // A quest text not yet set is written as empty text, the same as it reads back.
        public override void Write(Utf8JsonWriter writer, string value, string name, int index, ref SavedNotes notes) =>
            writer.WriteStringValue(value ?? "");

        public override string? Read(JsonElement element, out string value, string name, int index, ref SavedNotes notes)
        {
            value = "";
            if (element.ValueKind != JsonValueKind.String) return WrongKind(element);
            try
            {
                value = element.GetString() ?? "";
                return null;
            }
            catch (InvalidOperationException)
            {
                // An escape such as a lone \ud800 names no character: the text is not what was saved.
                return "is a string whose escapes do not decode";
            }
        }

        public override string Normal(string value) => value ?? "";

        public override string Show(string value) => "\"" + value + "\"";
    }
}
