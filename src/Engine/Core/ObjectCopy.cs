using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace MakiKitchen.Engine;

/// <summary>
/// What one <see cref="World.Instantiate"/> has made so far: every original object, transform and
/// component of the copied tree mapped to its copy. References into the tree are redirected to the
/// copies; references outside it (a scene's hint hand, a clip) stay shared.
/// </summary>
public sealed class ObjectCopy
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> PublicFields = new();

    readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it belongs to the copied tree, else the original itself.</summary>
    public T? Remap<T>(T? original) where T : class =>
        original != null && _map.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>
    /// Copies the public instance fields that <paramref name="from"/>'s own classes declare (not the
    /// base component's), as a scene would have set them. Objects, transforms and components are
    /// remapped; lists and arrays of them become new collections of remapped items, so the copy can
    /// change its own without touching the original's. Private state starts fresh.
    /// </summary>
    public void CopyPublicFields(Component from, Component to)
    {
        foreach (var field in FieldsOf(from.GetType()))
            field.SetValue(to, CopyValue(field.GetValue(from)));
    }

    static FieldInfo[] FieldsOf(Type type) => PublicFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) fields.Add(f);
        return fields.ToArray();
    });

    object? CopyValue(object? value)
    {
        switch (value)
        {
            case null: return null;
            case GameObject or Transform or Component: return Remap(value);
            case Array array when IsReferenceToTree(array.GetType().GetElementType()!):
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i)), i);
                return copy;
            }
            case IList list when value.GetType() is { IsGenericType: true } lt
                                 && lt.GetGenericTypeDefinition() == typeof(List<>)
                                 && IsReferenceToTree(lt.GetGenericArguments()[0]):
            {
                var copy = (IList)Activator.CreateInstance(lt, list.Count)!;
                foreach (var item in list) copy.Add(Remap(item));
                return copy;
            }
            default: return value;
        }
    }

    static bool IsReferenceToTree(Type t) =>
        t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);
}
