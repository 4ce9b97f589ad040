/*
 * Builds a SkeletonDefinition from JSON text, reporting bad data as InvalidDataException with the
 * skeleton's name and the place of the fault. Read parses the text and gives its root to a private
 * instance, whose ReadRoot fills _definition section by section, each section resolving names
 * against those read earlier. ReadAtlasFiles is a separate pass for the loader to run first,
 * because Read needs the atlases already loaded to find pictures. The small helpers at the end
 * check JSON kinds, and the "where" text passed down to them tells the reader of a message which
 * element was bad.
 */
using System.Globalization;
using System.Text.Json;
using Orvane.Engine;
using Orvane.Engine.Rendering;

namespace Orvane.Skeletal;

// Reads our skeleton JSON:
// { "name": "...", "atlases": ["x.atlas.json"],
//   "bones": [ { "name", "parent", "length", "x", "y", "rotation", "scaleX", "scaleY" } ],       parents first
//   "slots": [ { "name", "bone", "attachment", "color": "#rrggbbaa" } ],                        in draw order
//   "skins": { "default": { "<slot>": { "<attachment>": { "type": "quad" | "mesh" | "marker", ... } } } },
//   "events": { "<name>": { "int", "float", "string" } },
//   "animations": { "<name>": { "duration", "bones": { "<bone>": { "rotate": [ { "time", "angle", "curve" } ],
//       "translate": [ { "time", "x", "y", "curve" } ], "scale": [ ... ] } },
//       "slots": { "<slot>": { "attachment": [ { "time", "name" } ], "color": [ { "time", "color", "curve" } ] } },
//       "events": [ { "time", "name", "int", "float", "string" } ] } } }
// Curves: "linear" (default), "stepped", or [x1, y1, x2, y2] for a bezier.
internal sealed class SkeletonReader
{
    private readonly string _name;
    private readonly IReadOnlyList<SkeletonAtlas> _atlases;
    /// <summary>
    /// Null until ReadRoot assigns it. The section readers both add to it and look names up in it,
    /// so none of them may run earlier.
    /// </summary>
    private SkeletonDefinition _definition = null!;

    private SkeletonReader(string name, IReadOnlyList<SkeletonAtlas> atlases)
    {
        _name = name;
        _atlases = atlases;
    }

    public static SkeletonDefinition Read(string json, IReadOnlyList<SkeletonAtlas> atlases, string name)
    {
        // Declared outside the try so that the catch covers parsing alone, while the document
        // stays usable afterwards.
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Skeleton '{name}' is not valid JSON: {e.Message}", e);
        }
        // JSON elements are views into the document, so it must stay open until ReadRoot returns.
        // The finished definition holds strings, numbers and arrays, not elements, and can outlive
        // it.
        using (document)
        {
            return new SkeletonReader(name, atlases).ReadRoot(document.RootElement);
        }
    }

    /// <summary>The atlas files a skeleton file names, relative to it.</summary>
    public static IReadOnlyList<string> ReadAtlasFiles(string json, string name)
    {
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"Skeleton '{name}': the top level must be an object, found {document.RootElement.ValueKind}.");
            }
            if (!document.RootElement.TryGetProperty("atlases", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"Skeleton '{name}': no \"atlases\" array.");
            }
            // The spread runs the lazy query to its end here, while the document is still open. An
            // empty array gives an empty list; an entry that is not a string, or is an empty one,
            // throws with its index.
            return [.. list.EnumerateArray().Select((e, i) => e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s
                ? s
                : throw new InvalidDataException($"Skeleton '{name}': atlases[{i}] is not a file name."))];
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Skeleton '{name}' is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "?? throw Error(...)"
    /// inside an expression.
    /// </summary>
    private InvalidDataException Error(string where, string message) => new($"Skeleton '{_name}': {where}: {message}");

    private SkeletonDefinition ReadRoot(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"Skeleton '{_name}': the root is not an object.");
        }
        _definition = new SkeletonDefinition(_name, _atlases);
        // The order matters: slots name bones, skins name slots and (for weighted meshes) bones,
        // and animations name bones, slots and events. Reading animations before events, for
        // example, would reject a valid event key as unknown.
        ReadBones(root);
        ReadSlots(root);
        ReadEvents(root);
        ReadSkins(root);
        ReadAnimations(root);
        return _definition;
    }

    private void ReadBones(JsonElement root)
    {
        // Bones are the one section that must exist and be non-empty; the other sections may be
        // left out.
        if (!root.TryGetProperty("bones", out var bones) || bones.ValueKind != JsonValueKind.Array || bones.GetArrayLength() == 0)
        {
            throw Error("bones", "a skeleton needs a \"bones\" array with at least one bone");
        }
        // The position in the file becomes the bone's Index. Skeleton sizes its array by the bone
        // count and stores by Index, so the numbers must run 0, 1, 2 without gaps.
        var index = 0;
        foreach (var item in bones.EnumerateArray())
        {
            // Errors point at the array position until the name is known, and at the name from
            // then on.
            var where = $"bones[{index}]";
            var name = RequiredText(item, "name", where);
            where = $"bone '{name}'";
            BoneDefinition? parent = null;
            if (OptionalText(item, "parent", where) is { } parentName)
            {
                // Only bones already added can be found, so a parent's index is lower than its
                // child's and a cycle cannot be written. Skeleton's constructor relies on this
                // when it fetches the parent from its half-filled array.
                parent = _definition.FindBone(parentName) ?? throw Error(where, $"parent '{parentName}' is not a bone listed before it");
            }
            // Checked before Add, whose dictionary would otherwise throw an ArgumentException that
            // does not say where in the skeleton the duplicate is.
            if (_definition.FindBone(name) is not null)
            {
                throw Error(where, "the name is used twice");
            }
            var bone = new BoneDefinition(index, name, parent)
            {
                Length = Number(item, "length", where, 0f),
                X = Number(item, "x", where, 0f),
                Y = Number(item, "y", where, 0f),
                Rotation = Number(item, "rotation", where, 0f),
                ScaleX = Number(item, "scaleX", where, 1f),
                ScaleY = Number(item, "scaleY", where, 1f),
            };
            _definition.Add(bone);
            index++;
        }
    }

    private void ReadSlots(JsonElement root)
    {
        // A skeleton without slots is legal, but then a skin or animation that names a slot fails
        // as unknown.
        if (!root.TryGetProperty("slots", out var slots))
        {
            return;
        }
        if (slots.ValueKind != JsonValueKind.Array)
        {
            throw Error("slots", "not an array");
        }
        // As with bones, the position in the file becomes the Index, and here it is also the draw
        // order.
        var index = 0;
        foreach (var item in slots.EnumerateArray())
        {
            var name = RequiredText(item, "name", $"slots[{index}]");
            var where = $"slot '{name}'";
            var boneName = RequiredText(item, "bone", where);
            var bone = _definition.FindBone(boneName) ?? throw Error(where, $"unknown bone '{boneName}'");
            if (_definition.FindSlot(name) is not null)
            {
                throw Error(where, "the name is used twice");
            }
            // The attachment name is stored as text and not checked, since the skins that could
            // contain it are read later.
            _definition.Add(new SlotDefinition(index, name, bone)
            {
                AttachmentName = OptionalText(item, "attachment", where),
                Color = ColorOf(item, "color", where, Color.White),
            });
            index++;
        }
    }

    private void ReadEvents(JsonElement root)
    {
        if (!root.TryGetProperty("events", out var events))
        {
            return;
        }
        foreach (var property in Object(events, "events").EnumerateObject())
        {
            var where = $"event '{property.Name}'";
            var value = Object(property.Value, where);
            // These values are the defaults for keys that omit them (see EventKeys). The cast to
            // int drops a fraction, so 2.9 becomes 2.
            _definition.Add(new EventDefinition(property.Name)
            {
                Int = (int)Number(value, "int", where, 0f),
                Float = Number(value, "float", where, 0f),
                String = OptionalText(value, "string", where),
            });
        }
    }

    private void ReadSkins(JsonElement root)
    {
        if (!root.TryGetProperty("skins", out var skins))
        {
            return;
        }
        foreach (var skinProperty in Object(skins, "skins").EnumerateObject())
        {
            var skin = new Skin(skinProperty.Name);
            foreach (var slotProperty in Object(skinProperty.Value, $"skin '{skin.Name}'").EnumerateObject())
            {
                var slot = _definition.FindSlot(slotProperty.Name) ?? throw Error($"skin '{skin.Name}'", $"unknown slot '{slotProperty.Name}'");
                foreach (var attachmentProperty in Object(slotProperty.Value, $"skin '{skin.Name}' slot '{slot.Name}'").EnumerateObject())
                {
                    var where = $"skin '{skin.Name}' slot '{slot.Name}' attachment '{attachmentProperty.Name}'";
                    // Stored under slot index and attachment name, the same pair that
                    // Skeleton.GetAttachment looks up. The property name serves as both the lookup
                    // name and the attachment's own name, which SetSkin uses to find its
                    // counterpart in another skin.
                    skin.SetAttachment(slot.Index, attachmentProperty.Name, ReadAttachment(attachmentProperty.Name, Object(attachmentProperty.Value, where), where));
                }
            }
            _definition.Add(skin);
        }
    }

    private Attachment ReadAttachment(string name, JsonElement item, string where)
    {
        // A missing type means a quad, so the shortest valid attachment is an empty object.
        var type = OptionalText(item, "type", where) ?? "quad";
        switch (type)
        {
            case "quad":
            {
                // Without a "region" the attachment's own name is the region name: "head": {}
                // draws region "head". Giving a region lets skins use one attachment name for
                // different pictures.
                var picture = Picture(OptionalText(item, "region", where) ?? name, where);
                // The constructor takes the size from the picture and the initialiser then sets it
                // again, with the picture's size as fallback, so giving only "width" keeps the
                // picture's height.
                return new QuadAttachment(name, picture)
                {
                    X = Number(item, "x", where, 0f),
                    Y = Number(item, "y", where, 0f),
                    Rotation = Number(item, "rotation", where, 0f),
                    ScaleX = Number(item, "scaleX", where, 1f),
                    ScaleY = Number(item, "scaleY", where, 1f),
                    Width = Number(item, "width", where, picture.Rect.Width),
                    Height = Number(item, "height", where, picture.Rect.Height),
                    Color = ColorOf(item, "color", where, Color.White),
                };
            }
            case "mesh":
            {
                var picture = Picture(OptionalText(item, "region", where) ?? name, where);
                var uvs = Numbers(item, "uvs", where);
                // Indices are read as floats and cut to whole numbers.
                var triangles = Numbers(item, "triangles", where).Select(v => (int)v).ToArray();
                if (!item.TryGetProperty("vertices", out var vertices) || vertices.ValueKind != JsonValueKind.Array)
                {
                    throw Error(where, "needs a \"vertices\" array");
                }
                float[] values;
                int[]? bones = null;
                // The first element decides the format: an array means weighted vertices, anything
                // else a flat list of numbers. An empty array takes the flat path and gives no
                // values. For the flat form "bones" stays null, which tells the mesh that there
                // are no weights.
                if (vertices.GetArrayLength() > 0 && vertices[0].ValueKind == JsonValueKind.Array)
                {
                    var boneList = new List<int>();
                    var valueList = new List<float>();
                    var v = 0;
                    foreach (var vertex in vertices.EnumerateArray())
                    {
                        if (vertex.ValueKind != JsonValueKind.Array || vertex.GetArrayLength() == 0)
                        {
                            throw Error($"{where} vertices[{v}]", "a weighted vertex is a list of [bone, x, y, weight] influences");
                        }
                        // Each vertex writes its influence count and then its bone indices, while
                        // the values get x, y and weight per influence. A vertex bound to bones 0
                        // and 1 adds 2, 0, 1 to the bone list and six floats to the value list;
                        // both lists must be walked together.
                        boneList.Add(vertex.GetArrayLength());
                        foreach (var influence in vertex.EnumerateArray())
                        {
                            // The length and kind checks come first so that the indexing below
                            // stays in range and the name is known to be a string.
                            if (influence.ValueKind != JsonValueKind.Array || influence.GetArrayLength() != 4 || influence[0].ValueKind != JsonValueKind.String)
                            {
                                throw Error($"{where} vertices[{v}]", "an influence is [bone name, x, y, weight]");
                            }
                            var boneName = influence[0].GetString()!;
                            boneList.Add((_definition.FindBone(boneName) ?? throw Error($"{where} vertices[{v}]", $"unknown bone '{boneName}'")).Index);
                            valueList.Add(influence[1].GetSingle());
                            valueList.Add(influence[2].GetSingle());
                            valueList.Add(influence[3].GetSingle());
                        }
                        v++;
                    }
                    bones = [.. boneList];
                    values = [.. valueList];
                }
                else
                {
                    values = Numbers(item, "vertices", where);
                }
                try
                {
                    // The mesh constructor rejects bad arrays with an ArgumentException, which is
                    // turned into an error naming the attachment. A bad colour throws
                    // InvalidDataException, which passes this catch unchanged.
                    return new MeshShapeAttachment(name, picture, values, bones, uvs, triangles) { Color = ColorOf(item, "color", where, Color.White) };
                }
                catch (ArgumentException e)
                {
                    throw Error(where, e.Message);
                }
            }
            case "marker":
                // A marker has no picture, so no region is looked up for it.
                return new MarkerAttachment(name)
                {
                    X = Number(item, "x", where, 0f),
                    Y = Number(item, "y", where, 0f),
                    Rotation = Number(item, "rotation", where, 0f),
                };
            default:
                throw Error(where, $"unknown attachment type '{type}' (quad, mesh or marker)");
        }
    }

    private Sprite Picture(string region, string where)
    {
        // Atlases are searched in their given order and the first match wins, so that order
        // decides when two of them hold a region of the same name.
        foreach (var atlas in _atlases)
        {
            if (atlas.FindRegion(region) is { } sprite)
            {
                return sprite;
            }
        }
        throw Error(where, $"region '{region}' is in none of the atlases ({string.Join(", ", _atlases.Select(a => a.Name))})");
    }

    private void ReadAnimations(JsonElement root)
    {
        if (!root.TryGetProperty("animations", out var animations))
        {
            return;
        }
        foreach (var clipProperty in Object(animations, "animations").EnumerateObject())
        {
            var clipWhere = $"animation '{clipProperty.Name}'";
            var clip = Object(clipProperty.Value, clipWhere);
            // Bone channels are added before slot channels, in file order, and SkeletonClip.Apply
            // runs them in that order.
            var channels = new List<ClipChannel>();
            if (clip.TryGetProperty("bones", out var bones))
            {
                foreach (var boneProperty in Object(bones, clipWhere + " bones").EnumerateObject())
                {
                    var boneWhere = $"{clipWhere} bone '{boneProperty.Name}'";
                    var bone = _definition.FindBone(boneProperty.Name) ?? throw Error(clipWhere, $"unknown bone '{boneProperty.Name}'");
                    foreach (var channel in Object(boneProperty.Value, boneWhere).EnumerateObject())
                    {
                        var where = $"{boneWhere} {channel.Name}";
                        // The two arrays are the properties read from a key and their fallbacks. A
                        // missing scale part is 1 and a missing offset is 0: { "x": 2 } gives (2,
                        // 1) as a scale key but (2, 0) as a translate key.
                        channels.Add(channel.Name switch
                        {
                            "rotate" => Keys(channel.Value, where, ["angle"], [0f], (t, v, c) => new BoneRotationChannel(bone.Index, t, v, c)),
                            "translate" => Keys(channel.Value, where, ["x", "y"], [0f, 0f], (t, v, c) => new BoneTranslationChannel(bone.Index, t, v, c)),
                            "scale" => Keys(channel.Value, where, ["x", "y"], [1f, 1f], (t, v, c) => new BoneScaleChannel(bone.Index, t, v, c)),
                            _ => throw Error(where, "unknown bone channel (rotate, translate or scale)"),
                        });
                    }
                }
            }
            if (clip.TryGetProperty("slots", out var slots))
            {
                foreach (var slotProperty in Object(slots, clipWhere + " slots").EnumerateObject())
                {
                    var slotWhere = $"{clipWhere} slot '{slotProperty.Name}'";
                    var slot = _definition.FindSlot(slotProperty.Name) ?? throw Error(clipWhere, $"unknown slot '{slotProperty.Name}'");
                    foreach (var channel in Object(slotProperty.Value, slotWhere).EnumerateObject())
                    {
                        var where = $"{slotWhere} {channel.Name}";
                        channels.Add(channel.Name switch
                        {
                            "attachment" => AttachmentKeys(slot.Index, channel.Value, where),
                            "color" => ColorKeys(slot.Index, channel.Value, where),
                            _ => throw Error(where, "unknown slot channel (attachment or color)"),
                        });
                    }
                }
            }
            EventChannel? events = null;
            if (clip.TryGetProperty("events", out var eventKeys))
            {
                events = new EventChannel(EventKeys(eventKeys, clipWhere + " events"));
            }
            // Max throws on an empty sequence, so a clip without channels starts from 0 and may
            // still get its length from its events.
            var end = channels.Count == 0 ? 0f : channels.Max(c => c.Duration);
            if (events is not null && events.Events.Count > 0)
            {
                // EventKeys keeps times in order, so the last event is the latest. With channels
                // ending at 1.2 and the last event at 1.5, the clip lasts 1.5 seconds.
                end = Math.Max(end, events.Events[^1].Time);
            }
            // A "duration" in the file replaces the computed end, even with a shorter one: 1.0
            // over keys ending at 1.5 means ClipTime does not go past 1.0.
            var duration = Number(clip, "duration", clipWhere, end);
            _definition.Add(new SkeletonClip(clipProperty.Name, channels, events, duration));
        }
    }

    /// <summary>
    /// Reads the keys of a channel into parallel arrays and lets the caller's delegate build the
    /// channel from them. The names and defaults must have the same length, as they are indexed
    /// together.
    /// </summary>
    private T Keys<T>(JsonElement keys, string where, string[] names, float[] defaults, Func<float[], float[], KeyCurve[], T> create)
    {
        var list = KeyList(keys, where);
        var times = new float[list.Count];
        var values = new float[list.Count * names.Length];
        var curves = new KeyCurve[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var keyWhere = $"{where}[{i}]";
            times[i] = Time(list[i], keyWhere, i > 0 ? times[i - 1] : 0f);
            for (var n = 0; n < names.Length; n++)
            {
                // Values lie flat, key by key. Two keys (1, 2) and (3, 4) become 1, 2, 3, 4, and
                // the y of key 1 sits at 1 * 2 + 1 = 3.
                values[i * names.Length + n] = Number(list[i], names[n], keyWhere, defaults[n]);
            }
            curves[i] = Curve(list[i], keyWhere);
        }
        return create(times, values, curves);
    }

    private SlotAttachmentChannel AttachmentKeys(int slotIndex, JsonElement keys, string where)
    {
        var list = KeyList(keys, where);
        var times = new float[list.Count];
        var names = new string?[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            times[i] = Time(list[i], $"{where}[{i}]", i > 0 ? times[i - 1] : 0f);
            // A key whose name is missing or null stores null instead of failing; an empty text
            // throws.
            names[i] = OptionalText(list[i], "name", $"{where}[{i}]");
        }
        return new SlotAttachmentChannel(slotIndex, times, names);
    }

    private SlotColorChannel ColorKeys(int slotIndex, JsonElement keys, string where)
    {
        var list = KeyList(keys, where);
        var times = new float[list.Count];
        var values = new float[list.Count * 4];
        var curves = new KeyCurve[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            var keyWhere = $"{where}[{i}]";
            times[i] = Time(list[i], keyWhere, i > 0 ? times[i - 1] : 0f);
            // Four floats per key, in the order R, G, B, A, so key 2 starts at index 8. A key
            // without a colour counts as white.
            var color = ColorOf(list[i], "color", keyWhere, Color.White);
            values[i * 4] = color.R;
            values[i * 4 + 1] = color.G;
            values[i * 4 + 2] = color.B;
            values[i * 4 + 3] = color.A;
            curves[i] = Curve(list[i], keyWhere);
        }
        return new SlotColorChannel(slotIndex, times, values, curves);
    }

    private List<SkeletonEvent> EventKeys(JsonElement keys, string where)
    {
        var list = KeyList(keys, where);
        var events = new List<SkeletonEvent>();
        var previous = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            var keyWhere = $"{where}[{i}]";
            var name = RequiredText(list[i], "name", keyWhere);
            var definition = _definition.FindEvent(name) ?? throw Error(keyWhere, $"unknown event '{name}' (not in \"events\")");
            // The checked time becomes the lower bound for the next key. Equal times pass, so
            // several events can share one moment.
            previous = Time(list[i], keyWhere, previous);
            // Omitted values are settled here from the definition: with a default int of 3, a key
            // without "int" gets 3, while an explicit 0 stays 0.
            events.Add(new SkeletonEvent(definition, previous,
                (int)Number(list[i], "int", keyWhere, definition.Int),
                Number(list[i], "float", keyWhere, definition.Float),
                OptionalText(list[i], "string", keyWhere) ?? definition.String));
        }
        return events;
    }

    private List<JsonElement> KeyList(JsonElement keys, string where)
    {
        // Callers can count on at least one key; an empty channel is an error, not a channel that
        // does nothing.
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
        {
            throw Error(where, "keys must be a non-empty array");
        }
        var list = new List<JsonElement>();
        var i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            // Checking each key here lets the callers read properties without testing the kind
            // again, since TryGetProperty throws on an element that is not an object. The index
            // advances as the label is built.
            list.Add(Object(key, $"{where}[{i++}]"));
        }
        return list;
    }

    private float Time(JsonElement key, string where, float previous)
    {
        var time = Number(key, "time", where, 0f);
        // After a key at 0.5, another at 0.5 passes and one at 0.4 throws. A missing time reads as
        // 0, so it is accepted only while the previous time is also 0.
        if (time < 0f || time < previous)
        {
            // The invariant culture keeps the decimal point in the message as it is written in
            // JSON, whatever the machine's settings.
            throw Error(where, $"time {time.ToString(CultureInfo.InvariantCulture)} is negative or before the previous key ({previous.ToString(CultureInfo.InvariantCulture)})");
        }
        return time;
    }

    private KeyCurve Curve(JsonElement key, string where)
    {
        if (!key.TryGetProperty("curve", out var curve))
        {
            return KeyCurve.Linear;
        }
        if (curve.ValueKind == JsonValueKind.String)
        {
            return curve.GetString() switch
            {
                "linear" => KeyCurve.Linear,
                "stepped" => KeyCurve.Stepped,
                var other => throw Error(where, $"unknown curve '{other}' (linear, stepped or [x1, y1, x2, y2])"),
            };
        }
        // The kinds and the count are tested before GetSingle, so a malformed array falls through
        // to the general error below.
        if (curve.ValueKind == JsonValueKind.Array && curve.GetArrayLength() == 4 && curve.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
        {
            float x1 = curve[0].GetSingle(), y1 = curve[1].GetSingle(), x2 = curve[2].GetSingle(), y2 = curve[3].GetSingle();
            // With both x values in 0..1 the curve never turns back in time, so each moment has
            // one value. The y values are free and may overshoot: [0.4, 0, 0.2, 1.3] is accepted,
            // [1.2, 0, 0.5, 1] is not.
            if (x1 is < 0f or > 1f || x2 is < 0f or > 1f)
            {
                throw Error(where, "bezier control x values must lie in 0..1");
            }
            return new KeyCurve(CurveKind.Bezier, x1, y1, x2, y2);
        }
        throw Error(where, "\"curve\" must be \"linear\", \"stepped\" or [x1, y1, x2, y2]");
    }

    /// <summary>
    /// Hands the element back when it is an object, so a check and an EnumerateObject call fit in
    /// one expression.
    /// </summary>
    private JsonElement Object(JsonElement element, string where)
        => element.ValueKind == JsonValueKind.Object ? element : throw Error(where, "not an object");

    private string RequiredText(JsonElement item, string property, string where)
        => OptionalText(item, property, where) ?? throw Error(where, $"needs a \"{property}\" text");

    /// <summary>
    /// Missing and null both mean "not given" and return null; an empty or non-text value throws.
    /// So "parent": null makes a root bone, but "parent": "" is an error.
    /// </summary>
    private string? OptionalText(JsonElement item, string property, string where)
    {
        // Items of the bones and slots arrays arrive here unchecked, and their name is read first,
        // so this test also covers the Number calls that follow.
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw Error(where, "not an object");
        }
        if (!item.TryGetProperty(property, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        return value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text
            ? text
            : throw Error(where, $"\"{property}\" must be a non-empty text");
    }

    /// <summary>
    /// Needs an item already known to be an object. Only a missing property gives the fallback;
    /// unlike a text, an explicit null throws.
    /// </summary>
    private float Number(JsonElement item, string property, string where, float fallback)
    {
        if (!item.TryGetProperty(property, out var value))
        {
            return fallback;
        }
        // A number too large for a float, such as 1e60, is refused here instead of reaching a pose
        // as infinity.
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) && float.IsFinite(number)
            ? number
            : throw Error(where, $"\"{property}\" must be a number");
    }

    private float[] Numbers(JsonElement item, string property, string where)
    {
        // There is no fallback: the array must be present, though it may be empty.
        if (!item.TryGetProperty(property, out var value) || value.ValueKind != JsonValueKind.Array)
        {
            throw Error(where, $"needs a \"{property}\" array of numbers");
        }
        return [.. value.EnumerateArray().Select((e, i) => e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw Error(where, $"\"{property}\"[{i}] is not a number"))];
    }

    private Color ColorOf(JsonElement item, string property, string where, Color fallback)
    {
        // Only a missing or null colour gives the fallback; a text that does not parse throws, so
        // a typing error does not silently turn white.
        var text = OptionalText(item, property, where);
        if (text is null)
        {
            return fallback;
        }
        return Color.TryParseHex(text, out var color) ? color : throw Error(where, $"\"{property}\" '{text}' is not a #rrggbb or #rrggbbaa colour");
    }
}
