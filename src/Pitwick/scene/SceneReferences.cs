using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.SceneSetup;

/// <summary>A reference the scene build left empty although its field says it is always set.</summary>
public sealed record MissingReference(Component Component, string Field)
{
    public override string ToString() => $"{Component.GetType().Name}.{Field} on '{SceneReferences.PathOf(Component.gameObject)}'";
}

/// <summary>
/// The start-time check of the wiring: every component of the built scene, every reference field of
/// theirs declared non-nullable, must be set. A missing wire fails the start with its component and field
/// named, rather than as an error the first time it is used. Reflection, but only once per start.
/// </summary>
public static class SceneReferences
{
    /// <summary>Throws <see cref="MissingReferenceException"/> naming every empty non-nullable reference.</summary>
    public static void Check(Scene scene)
    {
        var missing = Find(scene);
        if (missing.Count > 0) throw new MissingReferenceException(missing);
    }

    /// <summary>Every empty non-nullable reference field of every component in the scene, in hierarchy order.</summary>
    public static IReadOnlyList<MissingReference> Find(Scene scene)
    {
        var missing = new List<MissingReference>();
        foreach (var root in scene.Roots) Walk(root, missing);
        return missing;
    }

    // A component type's fields are looked up once per process: tests start many scenes.
    static readonly ConcurrentDictionary<Type, CheckedField[]> s_fieldsOf = new();

    static void Walk(GameObject go, List<MissingReference> missing)
    {
        // What the build already threw away needs no wires.
        if (go.IsDestroying) return;
        foreach (var c in go.Components)
        {
            foreach (var f in s_fieldsOf.GetOrAdd(c.GetType(), NonNullableReferences))
            {
                var value = f.Field.GetValue(c);
                if (value is null)
                {
                    missing.Add(new MissingReference(c, f.Name));
                }
                else if (f.ElementsNotNull && value is IList list)
                {
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is null) missing.Add(new MissingReference(c, $"{f.Name}[{i}]"));
                }
            }
        }
        foreach (var child in go.Children) Walk(child, missing);
    }

    /// <summary>A field to check; for an array or list of references, whether its items are non-nullable too.</summary>
    readonly record struct CheckedField(FieldInfo Field, string Name, bool ElementsNotNull);

    static CheckedField[] NonNullableReferences(Type type)
    {
        var nullability = new NullabilityInfoContext();
        var result = new List<CheckedField>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.IsDefined(typeof(SetInStartAttribute), false)) continue;
                var info = nullability.Create(f);
                if (info.WriteState != NullabilityState.NotNull) continue;
                var element = info.ElementType ?? (IsList(f.FieldType) ? info.GenericTypeArguments[0] : null);
                result.Add(new CheckedField(f, FieldName(f), element is { Type.IsValueType: false, WriteState: NullabilityState.NotNull }));
            }
        }

        return result.ToArray();
    }

    static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    // An auto-property's field is named after the property.
    static string FieldName(FieldInfo f)
        => f.Name.StartsWith('<') && f.Name.IndexOf('>') is var end and > 1 ? f.Name[1..end] : f.Name;

    internal static string PathOf(GameObject go)
        => go.Parent is { } parent ? PathOf(parent) + "/" + go.Name : go.Name;
}

/// <summary>The start failed: the scene build left references empty that its components need.</summary>
public sealed class MissingReferenceException(IReadOnlyList<MissingReference> missing)
    : Exception("the scene was built with references left empty:\n" + Describe(missing))
{
    public IReadOnlyList<MissingReference> Missing { get; } = missing;

    // Many copies of one object (the pieces) would repeat the same line.
    static string Describe(IReadOnlyList<MissingReference> missing)
        => string.Join("\n", missing.GroupBy(m => m.ToString()).Select(g => g.Count() == 1 ? g.Key : $"{g.Key} (x{g.Count()})"));
}
