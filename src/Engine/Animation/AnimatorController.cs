using System.Text.Json;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Animation;

/// <summary>
/// Clips, integer parameters with defaults, and transitions on those parameters. JSON form:
/// <c>{ "atlas": "address", "defaultClip": "idle", "parameters": { "state": 0 },
/// "clips": [ { "name": "idle", "frames": ["idle_0", "idle_1"], "length": 0.5, "loop": true } ],
/// "transitions": [ { "from": "*", "to": "run", "parameter": "state", "equals": 1 } ] }</c>;
/// frames name regions of the atlas; "length" may be replaced by "frameRate".
/// </summary>
public sealed class AnimatorController
{
    public AnimatorController(string name, IReadOnlyList<AnimationClip> clips, IReadOnlyDictionary<string, int> parameters,
        IReadOnlyList<AnimatorTransition> transitions, string? defaultClip = null)
    {
        Name = name;
        Clips = clips;
        Parameters = parameters;
        Transitions = transitions;
        DefaultClip = defaultClip ?? clips.FirstOrDefault()?.Name;
        foreach (var transition in transitions)
        {
            if (FindClip(transition.To) is null)
            {
                throw new ArgumentException($"Controller '{name}' has a transition to unknown clip '{transition.To}'.");
            }
            if (!parameters.ContainsKey(transition.Parameter))
            {
                throw new ArgumentException($"Controller '{name}' has a transition on unknown parameter '{transition.Parameter}'.");
            }
        }
    }

    public string Name { get; }

    /// <summary>The clips in their declared order.</summary>
    public IReadOnlyList<AnimationClip> Clips { get; }

    /// <summary>Integer parameters and their starting values.</summary>
    public IReadOnlyDictionary<string, int> Parameters { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>The clip an animator starts with (the first clip unless named).</summary>
    public string? DefaultClip { get; }

    /// <summary>The first clip of that name, or null.</summary>
    public AnimationClip? FindClip(string name) => Clips.FirstOrDefault(c => c.Name == name);

    /// <summary>Reads the JSON form; <paramref name="loadAtlas"/> gives the atlas of an address.</summary>
    /// <exception cref="InvalidDataException">Malformed description; the message names the clip or frame.</exception>
    public static AnimatorController FromJson(string json, string name, Func<string, SpriteAtlas> loadAtlas)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            SpriteAtlas? atlas = root.TryGetProperty("atlas", out var a) && a.GetString() is { Length: > 0 } address ? loadAtlas(address) : null;
            var clips = new List<AnimationClip>();
            foreach (var clip in root.TryGetProperty("clips", out var c) ? c.EnumerateArray() : default)
            {
                var clipName = clip.GetProperty("name").GetString() ?? string.Empty;
                var frames = new List<Sprite>();
                foreach (var frame in clip.TryGetProperty("frames", out var f) ? f.EnumerateArray() : default)
                {
                    var frameName = frame.GetString() ?? string.Empty;
                    frames.Add(atlas?.GetSprite(frameName)
                               ?? throw new InvalidDataException($"Controller '{name}' clip '{clipName}' names frame '{frameName}', which the atlas does not have."));
                }
                var length = clip.TryGetProperty("length", out var l) ? l.GetSingle()
                    : clip.TryGetProperty("frameRate", out var r) && r.GetSingle() > 0 ? Math.Max(1, frames.Count) / r.GetSingle()
                    : throw new InvalidDataException($"Controller '{name}' clip '{clipName}' has neither \"length\" nor \"frameRate\".");
                clips.Add(new AnimationClip(clipName, frames, length, !clip.TryGetProperty("loop", out var loop) || loop.GetBoolean()));
            }
            var parameters = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var parameter in root.TryGetProperty("parameters", out var p) ? p.EnumerateObject() : default)
            {
                parameters[parameter.Name] = parameter.Value.GetInt32();
            }
            var transitions = new List<AnimatorTransition>();
            foreach (var t in root.TryGetProperty("transitions", out var ts) ? ts.EnumerateArray() : default)
            {
                transitions.Add(new AnimatorTransition(
                    t.TryGetProperty("from", out var from) ? from.GetString() ?? "*" : "*",
                    t.GetProperty("to").GetString() ?? string.Empty,
                    t.GetProperty("parameter").GetString() ?? string.Empty,
                    t.GetProperty("equals").GetInt32()));
            }
            return new AnimatorController(name, clips, parameters, transitions,
                root.TryGetProperty("defaultClip", out var d) ? d.GetString() : null);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new InvalidDataException($"Controller '{name}' is malformed: {e.Message}", e);
        }
    }
}
