/*
 * Turns a JSON object description into a live object tree or a template. Create and CreateTemplate
 * parse the text and hand its root to Build, which makes a suspended top object and lets Fill work
 * down the tree: own members first, then components, then children, recursively. AddComponent
 * finds the component type and passes each entry of "fields" to SetMember, which converts the
 * value through ConvertValue and sets it at once. Values that point at other objects are instead
 * queued in a per-thread list, and ResolveReferences assigns them when the whole tree exists. The
 * lifecycle must stay held back until then, so callers of Build end the suspension themselves.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Orvane.Engine;

/// <summary>
/// Builds scene objects from the JSON object descriptions used by scene files and object templates
/// (see <see cref="SceneManager"/> for the format). Every fault in a description (bad JSON, a member of
/// the wrong kind, an unknown or malformed component type, a value that does not fit its field) raises
/// <see cref="InvalidDataException"/> whose message names the scene or template, the object path and the member.
/// A field that holds a scene object or a component (or an array or list of them) takes a path of
/// child names from the described tree's top object ("" for that object, "Panel/Ok" below it); a
/// component field gets the first component of its type on the object found.
/// </summary>
public static class SceneObjectJson
{
    /// <summary>
    /// Used only for types that ConvertCore has no branch for. IncludeFields is needed because the
    /// serializer skips public fields by default, and one shared instance keeps its cached type
    /// metadata between calls.
    /// </summary>
    private static readonly JsonSerializerOptions ValueOptions = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    // References met while one tree is built, resolved once all of it exists.
    [ThreadStatic]
    private static List<PendingReference>? t_references;

    /// <summary>
    /// Creates an object tree from one object description under <paramref name="parent"/> (or at the top of
    /// the active scene). The lifecycle of its behaviours starts once the whole tree is built.
    /// </summary>
    /// <exception cref="InvalidDataException">A faulty description; the message names the place.</exception>
    public static SceneObject Create(string objectJson, Transform? parent = null, string source = "object")
    {
        // The document must outlive Build, since the elements read from it are views into its
        // buffer. Queued references hold strings, not elements, so nothing in the queue depends on
        // it.
        using var document = Parse(objectJson, source);
        var obj = Build(document.RootElement, SceneManager.ActiveScene, source);
        if (parent is not null)
        {
            // Attached before Resume, so behaviours start with their final parent. With
            // keepWorldPosition false, the described position, rotation and scale are taken as
            // local to that parent.
            obj.Transform.SetParent(parent, keepWorldPosition: false);
        }

        obj.Resume();
        return obj;
    }

    /// <summary>
    /// Creates a template: an object tree that is never active, belongs to no loaded scene and is not
    /// found by <see cref="SceneObject.Find"/>. <see cref="SceneObject.Instantiate"/> makes live copies of it.
    /// </summary>
    /// <exception cref="InvalidDataException">A faulty description; the message names the place.</exception>
    public static SceneObject CreateTemplate(string objectJson, string source = "template")
    {
        using var document = Parse(objectJson, source);
        var obj = Build(document.RootElement, SceneManager.TemplateScene, source);
        // The object is marked as a template before the suspension ends. The flag is cleared
        // directly here, without the Resume call that Create uses to start the lifecycle.
        obj.IsTemplate = true;
        obj.IsSuspended = false;
        return obj;
    }

    /// <summary>Frees a template made by <see cref="CreateTemplate"/>.</summary>
    public static void DestroyTemplate(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        // Only objects marked by CreateTemplate are accepted, so a live scene object passed by
        // mistake raises an exception and is not destroyed.
        if (!template.IsTemplate)
        {
            throw new ArgumentException($"'{template.Name}' is not a template.", nameof(template));
        }

        template.DestroyNow();
    }

    /// <summary>Builds a suspended tree (no lifecycle calls yet); the caller resumes it.</summary>
    internal static SceneObject Build(JsonElement description, Scene scene, string source)
    {
        if (description.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{source}: an object description must be a JSON object.");
        }

        // A missing or non-string name falls back to "SceneObject", so that error messages have a
        // path at this point. Fill then rejects a name that is neither a string nor null.
        var name = description.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "SceneObject";
        var path = source + ": object '" + name + "'";
        var obj = new SceneObject(name, scene) { IsSuspended = true };
        // Builds can nest on one thread, for example when a component's constructor or property
        // setter calls Create. Each build therefore gets its own list and the outer one is put
        // back in the finally block; with a shared list, the inner build would resolve the outer
        // build's paths against the wrong top object.
        var outer = t_references;
        t_references = [];
        try
        {
            Fill(obj, description, path);
            ResolveReferences(obj, path);
        }
        catch
        {
            // A fault anywhere in the tree destroys the partly built object before the exception
            // goes on, so the caller gets either a complete tree or none.
            obj.DestroyNow();
            throw;
        }
        finally
        {
            t_references = outer;
        }

        return obj;
    }

    /// <summary>
    /// Decides which element types make an array or list a set of references. Interfaces count
    /// here, so a list of an interface type takes paths, and each path yields the component found
    /// for that interface. A single field of an interface type is not covered, because
    /// ReferenceElement tests that case separately.
    /// </summary>
    private static bool IsReferenceType(Type type) => type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    // A reference field's element type: the field's own type, or the element type of an array or list of references.
    private static Type? ReferenceElement(Type type)
    {
        if (type.IsArray)
        {
            return IsReferenceType(type.GetElementType()!) ? type.GetElementType() : null;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return IsReferenceType(element) ? element : null;
        }
        return type != typeof(string) && (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) ? type : null;
    }

    /// <summary>
    /// Queues the member and returns true if it holds references; false tells SetMember to convert
    /// the value right away. Kinds are checked here, while the JSON is at hand, but whether the
    /// paths lead anywhere is known only in ResolveReferences.
    /// </summary>
    private static bool TryDeferReference(Component component, Type memberType, Action<object, object?> set, JsonElement value, string memberPath)
    {
        var element = ReferenceElement(memberType);
        if (element is null || t_references is null)
        {
            return false;
        }
        string[] paths;
        // Equal types mean a single reference, while an array or list type differs from its
        // element type.
        if (memberType == element)
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                // A null for a single reference needs no lookup: returning false sends it to
                // ConvertValue, which yields null for a class type. For an array or list of
                // references, null is an error instead.
                return false;
            }
            paths = value.ValueKind == JsonValueKind.String
                ? [value.GetString()!]
                : throw new InvalidDataException($"{memberPath}: expected a path of child names to {element.Name}, found {Kind(value)}.");
        }
        else
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"{memberPath}: expected an array of paths to {element.Name}, found {Kind(value)}.");
            }
            paths = new string[value.GetArrayLength()];
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // The index on the left is evaluated before the right side, so i has already
                // advanced when the message is built. For the first item i is 1 and the message
                // says [0].
                paths[i++] = item.ValueKind == JsonValueKind.String
                    ? item.GetString()!
                    : throw new InvalidDataException($"{memberPath}[{i - 1}]: expected a path of child names to {element.Name}, found {Kind(item)}.");
            }
        }
        t_references.Add(new PendingReference(component, memberType, set, element, paths, memberPath));
        return true;
    }

    /// <summary>
    /// Runs once per build, after Fill, and assigns references in the order they were queued. Every
    /// path starts at the top object of the tree, not at the object that holds the component, so
    /// "Panel/Ok" means the same thing wherever it is written. A path without an object, or an
    /// object without the wanted component, ends the build with an exception.
    /// </summary>
    private static void ResolveReferences(SceneObject top, string topPath)
    {
        foreach (var reference in t_references!)
        {
            var found = new object[reference.Paths.Length];
            for (var i = 0; i < found.Length; i++)
            {
                var at = reference.MemberType == reference.Element ? reference.MemberPath : $"{reference.MemberPath}[{i}]";
                var target = top.Transform.Find(reference.Paths[i])?.SceneObject
                    ?? throw new InvalidDataException($"{at}: no object at '{reference.Paths[i]}' under {topPath}.");
                found[i] = reference.Element == typeof(SceneObject)
                    ? target
                    : (object?)target.GetComponent(reference.Element) ?? throw new InvalidDataException($"{at}: object '{reference.Paths[i]}' has no {reference.Element.Name}.");
            }
            object value;
            var type = reference.MemberType;
            if (type.IsArray)
            {
                // Reflection does not accept an object[] for a field of type T[], so an array of
                // the exact element type is made and Array.Copy casts each item into it.
                var array = Array.CreateInstance(reference.Element, found.Length);
                Array.Copy(found, array, found.Length);
                value = array;
            }
            else if (type != reference.Element)
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in found)
                {
                    list.Add(item);
                }
                value = list;
            }
            else
            {
                value = found[0];
            }
            try
            {
                reference.Set(reference.Component, value);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new InvalidDataException($"{reference.MemberPath}: {e.InnerException.Message}", e.InnerException);
            }
        }
    }

    /// <summary>
    /// Applies one description to an object that already exists, then recurses for the children.
    /// Members that are absent leave the object's present values alone. When a member is written
    /// twice, TryGetProperty returns the last one.
    /// </summary>
    private static void Fill(SceneObject obj, JsonElement d, string path)
    {
        if (d.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{path}: an object description must be a JSON object, found {Kind(d)}.");
        }

        if (d.TryGetProperty("name", out var nameValue) && nameValue.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
        {
            throw Member(path, "name", "a string", nameValue);
        }

        if (d.TryGetProperty("active", out var active))
        {
            // Applied before any component is added, so components join an object whose active
            // state is already set.
            obj.SetActiveSilently(ReadBool(active, path + " \"active\""));
        }

        if (d.TryGetProperty("layer", out var layer))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number. 31 is
            // accepted, while 32, 2.5 and null all raise the error.
            obj.Layer = layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var layerNumber) && layerNumber is >= 0 and <= 31
                ? layerNumber
                : throw Member(path, "layer", "a whole number from 0 to 31", layer);
        }

        if (d.TryGetProperty("tag", out var tag))
        {
            obj.Tag = tag.ValueKind switch
            {
                JsonValueKind.String => tag.GetString()!,
                JsonValueKind.Null => obj.Tag,
                _ => throw Member(path, "tag", "a string", tag),
            };
        }

        if (d.TryGetProperty("position", out var position))
        {
            // Null is not a way to skip this member: Vector3 is a value type, so ConvertValue
            // throws for a JSON null and the cast always has a value to unbox.
            obj.Transform.LocalPosition = (Vector3)ConvertValue(position, typeof(Vector3), path + " \"position\"")!;
        }

        if (d.TryGetProperty("rotation", out var rotation))
        {
            // A plain number is a turn about the Z axis, the usual case in 2D: 90 gives the angles
            // (0, 0, 90). Otherwise all three angles are read as a vector.
            obj.Transform.LocalEulerAngles = rotation.ValueKind == JsonValueKind.Number
                ? new Vector3(0f, 0f, Number(rotation, path, "rotation"))
                : (Vector3)ConvertValue(rotation, typeof(Vector3), path + " \"rotation\"")!;
        }

        if (d.TryGetProperty("scale", out var scale))
        {
            // A plain number scales all axes alike, so 2 gives (2, 2, 2). In the object form an
            // axis left out becomes 0, not 1, because Floats fills gaps with 0.
            obj.Transform.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3(Number(scale, path, "scale"))
                : (Vector3)ConvertValue(scale, typeof(Vector3), path + " \"scale\"")!;
        }

        if (d.TryGetProperty("components", out var components) && components.ValueKind != JsonValueKind.Null)
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                throw Member(path, "components", "an array of components", components);
            }

            var index = 0;
            foreach (var c in components.EnumerateArray())
            {
                // Components are added and their fields set before the children below are created.
                // That is why a field cannot look up a child at this stage and references have to
                // be queued.
                AddComponent(obj, c, path, index++);
            }
        }

        if (d.TryGetProperty("children", out var children) && children.ValueKind != JsonValueKind.Null)
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw Member(path, "children", "an array of objects", children);
            }

            var index = 0;
            foreach (var child in children.EnumerateArray())
            {
                // Must come before the name lookup, since TryGetProperty throws
                // InvalidOperationException on an element that is not an object, and that would
                // escape without naming the place.
                if (child.ValueKind != JsonValueKind.Object)
                {
                    throw Member(path, $"children[{index}]", "an object", child);
                }

                var childName = child.TryGetProperty("name", out var cn) && cn.ValueKind == JsonValueKind.String ? cn.GetString()! : "SceneObject";
                var childObj = new SceneObject(childName, scene: null);
                // The child joins its parent before Fill sets its transform, so its members are
                // applied as local values. The scene argument is null because the child is placed
                // through its parent.
                childObj.Transform.SetParent(obj.Transform, keepWorldPosition: false);
                Fill(childObj, child, path + "/" + childName);
                index++;
            }
        }
    }

    /// <summary>
    /// Adds one component and applies its fields in the order they are written. Ordinary values are
    /// set during this call, references only after the whole tree is built, so a property setter
    /// cannot count on a reference being present yet.
    /// </summary>
    private static void AddComponent(SceneObject obj, JsonElement c, string path, int index)
    {
        var member = $"components[{index}]";
        if (c.ValueKind != JsonValueKind.Object)
        {
            throw Member(path, member, "an object with a \"type\"", c);
        }

        // The order of the tests matters: GetString throws on a number or an object, so the kind
        // is checked before the text is read.
        if (!c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(t.GetString()))
        {
            throw new InvalidDataException($"{path} {member}: a component has no \"type\".");
        }

        var typeName = t.GetString()!;
        var type = ResolveType(typeName)
            ?? throw new InvalidDataException($"{path} {member}: component type '{typeName}' was not found in the loaded assemblies.");
        var componentPath = $"{path} component {type.FullName}";
        Component component;
        try
        {
            component = obj.AddComponent(type);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or MissingMethodException or MemberAccessException or NotSupportedException or TargetInvocationException)
        {
            // If the component's constructor threw, the reason sits in the inner exception, so
            // that message is preferred over the generic wrapper text.
            throw new InvalidDataException($"{componentPath}: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}", e);
        }

        if (c.TryGetProperty("fields", out var fields) && fields.ValueKind != JsonValueKind.Null)
        {
            if (fields.ValueKind != JsonValueKind.Object)
            {
                throw Member(componentPath, "fields", "an object of field names", fields);
            }

            foreach (var field in fields.EnumerateObject())
            {
                SetMember(component, field.Name, field.Value, componentPath);
            }
        }
    }

    /// <summary>
    /// Gives wrong-kind errors one wording, such as: expected a string, found a number. It returns
    /// the exception instead of throwing, so callers can use it in throw expressions.
    /// </summary>
    private static InvalidDataException Member(string path, string member, string expected, JsonElement found) =>
        new($"{path} \"{member}\": expected {expected}, found {Kind(found)}.");

    private static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    /// <summary>
    /// The finite test matters because a literal too large for a float, such as 1e400, can be read
    /// as infinity, which would then spread through the transform.
    /// </summary>
    private static float Number(JsonElement value, string path, string member) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Member(path, member, "a finite number", value);

    /// <summary>
    /// Tries a field first, then a public property with a public setter and no index parameters; a
    /// name matching neither is an error, so misspelt names do not pass unnoticed. On both routes
    /// TryDeferReference is asked before the value is converted, because a path string cannot be
    /// converted into an object or component.
    /// </summary>
    private static void SetMember(Component component, string name, JsonElement value, string path)
    {
        var type = component.GetType();
        var memberPath = $"{path} field '{name}'";
        var field = ComponentFields.Find(type, name);
        if (field is not null && TryDeferReference(component, field.FieldType, field.SetValue, value, memberPath))
        {
            return;
        }

        if (field is not null)
        {
            field.SetValue(component, ConvertValue(value, field.FieldType, memberPath));
            return;
        }

        var property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        if (property is not null && property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
        {
            if (TryDeferReference(component, property.PropertyType, property.SetValue, value, memberPath))
            {
                return;
            }

            try
            {
                // Only errors from the setter itself are wrapped by reflection. A conversion error
                // is raised before the setter runs and passes the catch below unchanged, as it
                // already names the member.
                property.SetValue(component, ConvertValue(value, property.PropertyType, memberPath));
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw new InvalidDataException($"{memberPath}: {e.InnerException.Message}", e.InnerException);
            }

            return;
        }

        throw new InvalidDataException($"{memberPath}: {type.FullName} has no settable public field or property of that name.");
    }

    /// <summary>Converts a JSON value to <paramref name="type"/>; throws <see cref="InvalidDataException"/> naming <paramref name="path"/>.</summary>
    internal static object? ConvertValue(JsonElement value, Type type, string path)
    {
        try
        {
            // The recursion for nullables and elements stays inside ConvertCore, so a fault deep
            // in a nested list is wrapped once here, with the member's path and its whole raw JSON
            // text.
            return ConvertCore(value, type, path);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException or OverflowException or ArgumentException or NotSupportedException or FileNotFoundException or InvalidDataException)
        {
            throw new InvalidDataException($"{path}: cannot read {value.GetRawText()} as {type.Name}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Picks a conversion by target type, and the order of the tests is part of the rules: nullable
    /// types are unwrapped first, then null is accepted for reference types, so later branches see
    /// null only for value types, where it leads to an error.
    /// </summary>
    private static object? ConvertCore(JsonElement value, Type type, string path)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return value.ValueKind == JsonValueKind.Null ? null : ConvertCore(value, nullable, path);
        }

        if (value.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            return null;
        }

        if (type == typeof(string))
        {
            // Any other kind is kept as its JSON text: 5 becomes "5" and true becomes "true".
            return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
        }

        if (type == typeof(bool))
        {
            return ReadBool(value, path);
        }

        if (type.IsEnum)
        {
            return value.ValueKind == JsonValueKind.String
                ? Enum.Parse(type, value.GetString()!, ignoreCase: true)
                : Enum.ToObject(type, value.GetInt64());
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            var number = value.ValueKind == JsonValueKind.String
                ? decimal.Parse(value.GetString()!, CultureInfo.InvariantCulture)
                : value.GetDecimal();
            // Going through decimal lets one path serve all numeric types. Convert rounds to the
            // nearest integer with halves going to the even one, so 2.5 becomes 2 and 3.5 becomes
            // 4 in an int field. 300 in a byte field overflows, which ConvertValue reports as
            // InvalidDataException.
            return Convert.ChangeType(number, type, CultureInfo.InvariantCulture);
        }

        if (type == typeof(Vector2))
        {
            var f = Floats(value, 2, "x", "y");
            return new Vector2(f[0], f[1]);
        }

        if (type == typeof(Vector3))
        {
            var f = Floats(value, 3, "x", "y", "z");
            return new Vector3(f[0], f[1], f[2]);
        }

        if (type == typeof(Vector4))
        {
            var f = Floats(value, 4, "x", "y", "z", "w");
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Color))
        {
            if (value.ValueKind == JsonValueKind.String)
            {
                return Color.ParseHex(value.GetString()!);
            }

            // Alpha defaults to 1, so [1, 0, 0] and {"r": 1} both give opaque red.
            var f = Floats(value, 4, "r", "g", "b", "a", defaultLast: 1f);
            return new Color(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(RectF))
        {
            var f = Floats(value, 4, "x", "y", "width", "height");
            return new RectF(f[0], f[1], f[2], f[3]);
        }

        if (type.IsArray && value.ValueKind == JsonValueKind.Array)
        {
            var elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, value.GetArrayLength());
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                // The index is added to the path for messages raised further down, such as the one
                // from ReadBool. Any other kind of value for an array type falls through to the
                // serializer.
                array.SetValue(ConvertCore(item, elementType, $"{path}[{i}]"), i);
                i++;
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) && value.ValueKind == JsonValueKind.Array)
        {
            var elementType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                list.Add(ConvertCore(item, elementType, $"{path}[{i++}]"));
            }

            return list;
        }

        // A string names a resource to load, while other kinds go on to the serializer. A missing
        // file surfaces as FileNotFoundException, which ConvertValue turns into an error naming
        // the member.
        if (type == typeof(Rendering.Sprite) && value.ValueKind == JsonValueKind.String)
        {
            return UI.WidgetResources.LoadSprite(value.GetString()!);
        }

        if (type == typeof(Text.Font) && value.ValueKind == JsonValueKind.String)
        {
            return UI.WidgetResources.LoadFont(value.GetString()!);
        }

        return value.Deserialize(type, ValueOptions);
    }

    /// <summary>
    /// Reads a fixed number of floats from an array or from an object with the given names. Arrays
    /// must have the full length, except that a fourth value with a nonzero default may be left
    /// out. Objects may omit any name: {"x": 3} read as three values gives 3, 0, 0. Faults are
    /// thrown without a path, which ConvertValue adds.
    /// </summary>
    private static float[] Floats(JsonElement value, int count, string a, string b, string? c = null, string? d = null, float defaultLast = 0f)
    {
        var result = new float[count];
        if (count == 4)
        {
            result[3] = defaultLast;
        }

        if (value.ValueKind == JsonValueKind.Array)
        {
            var length = value.GetArrayLength();
            // Only a color passes a nonzero default, so it takes 3 or 4 numbers, while a rectangle
            // or Vector4 needs exactly 4.
            var minimum = count == 4 && defaultLast != 0f ? 3 : count;
            if (length < minimum || length > count)
            {
                throw new FormatException($"expected {count} numbers, found {length}");
            }

            for (var i = 0; i < length; i++)
            {
                result[i] = value[i].GetSingle();
            }

            return result;
        }

        if (value.ValueKind == JsonValueKind.Object)
        {
            string?[] names = [a, b, c, d];
            for (var i = 0; i < count; i++)
            {
                if (value.TryGetProperty(names[i]!, out var part))
                {
                    result[i] = part.GetSingle();
                }
            }

            return result;
        }

        throw new FormatException("expected an array of numbers or an object");
    }

    /// <summary>
    /// Strict on purpose of clear errors: the string "true", the number 1 and null are all refused.
    /// </summary>
    private static bool ReadBool(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"{path}: expected true or false, found {value.GetRawText()}."),
    };

    /// <summary>
    /// Returns null when nothing matches, and the caller turns that into an error with the place.
    /// Type.GetType comes first because it understands assembly-qualified names, but for a plain
    /// name it searches only this assembly and the core library, hence the scan of all loaded
    /// assemblies.
    /// </summary>
    private static Type? ResolveType(string name)
    {
        Type? type;
        try
        {
            type = Type.GetType(name, throwOnError: false);
        }
        catch (Exception e) when (e is ArgumentException or IOException or BadImageFormatException or TypeLoadException)
        {
            // A malformed assembly-qualified name; the plain lookup below still gets its chance.
            type = null;
        }

        if (type is not null)
        {
            return type;
        }

        var comma = name.IndexOf(',');
        // Drops the assembly part, so "Game.Player, Old" is still found as Game.Player in
        // whichever loaded assembly has it. If several do, the first one in the scan wins.
        var fullName = comma < 0 ? name.Trim() : name[..comma].Trim();
        if (fullName.Length == 0)
        {
            return null;
        }

        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            try
            {
                type = assembly.GetType(fullName, throwOnError: false);
            }
            catch (ArgumentException)
            {
                // A name malformed for one assembly is malformed for all, so the scan stops here.
                return null;
            }

            if (type is not null)
            {
                return type;
            }
        }

        return null;
    }

    /// <summary>
    /// Accepts comments and trailing commas, which suits files written by hand. The caller owns the
    /// returned document and must dispose it after the build.
    /// </summary>
    private static JsonDocument Parse(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// One queued assignment. Set is the SetValue method of the field or property, and Paths has
    /// exactly one entry when MemberType equals Element; otherwise it has one per array or list
    /// item, possibly none, which gives an empty collection.
    /// </summary>
    private sealed record PendingReference(Component Component, Type MemberType, Action<object, object?> Set, Type Element, string[] Paths, string MemberPath);
}
