/*
 * Finds by reflection which fields of a component are its settings, and copies them between
 * components. Of builds the field list once per type and caches it; Find and Copy both work from
 * that list. Component.CopyFrom calls Copy during instantiation, passing a remap function that
 * chooses what references to scene objects and components become in the copy.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Engine;

/// <summary>The settings of a component type: public instance fields and fields marked <see cref="TemplateFieldAttribute"/>.</summary>
internal static class ComponentFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>
    /// Callers receive the cached array itself, so they must not modify it.
    /// </summary>
    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up the base types because GetFields does not return a base class's private fields;
        // stopping at Component and Behaviour keeps their own state out of the settings.
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(Behaviour); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly and const fields are not settings, since Copy has to assign each field
                // it gets.
                if (f.IsInitOnly || f.IsLiteral)
                {
                    continue;
                }

                if (f.IsPublic || f.IsDefined(typeof(TemplateFieldAttribute), inherit: false))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });

    public static FieldInfo? Find(Type type, string name)
    {
        // Fields of the derived type come first, so one that hides a base field of the same name
        // wins.
        foreach (var f in Of(type))
        {
            if (f.Name == name)
            {
                return f;
            }
        }

        return null;
    }

    public static void Copy(Component source, Component target, Func<object?, object?> remap)
    {
        // The list comes from the source's type, so the target must be of that type or derive from
        // it, or SetValue throws.
        foreach (var f in Of(source.GetType()))
        {
            f.SetValue(target, CopyValue(f.GetValue(source), remap));
        }
    }

    private static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return remap(value);
            case Array array:
                // The clone gives the target its own array; its elements still point at the
                // source's objects until remapped.
                var copy = (Array)array.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    copy.SetValue(CopyElement(copy.GetValue(i), remap), i);
                }

                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    newList.Add(CopyElement(item, remap));
                }

                return newList;
            default:
                // Other reference types, such as dictionaries, are not cloned: source and target
                // share the instance.
                return value;
        }
    }

    /// <summary>
    /// Goes one level deep: a list or array nested inside another stays shared.
    /// </summary>
    private static object? CopyElement(object? value, Func<object?, object?> remap) =>
        value is SceneObject or Component ? remap(value) : value;
}
