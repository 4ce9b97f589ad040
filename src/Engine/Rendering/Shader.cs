using System.Collections.Concurrent;

namespace Orvane.Engine.Rendering;

/// <summary>
/// A named shader with the float properties it reads and their defaults. Built in:
/// <see cref="SpriteName"/> (plain textured, tinted) and <see cref="DissolveName"/> (reads
/// "_Dissolution": 1 intact, 0 gone). Renderers choose their program by <see cref="Name"/>.
/// </summary>
public sealed class Shader
{
    public const string SpriteName = "Orvane/Sprite";
    public const string DissolveName = "Orvane/Dissolve";
    public const string DissolutionProperty = "_Dissolution";
    public const string EdgeWidthProperty = "_EdgeWidth";

    private static readonly ConcurrentDictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);

    static Shader()
    {
        Register(new Shader(SpriteName, new Dictionary<string, float>()));
        Register(new Shader(DissolveName, new Dictionary<string, float>
        {
            [DissolutionProperty] = 1f,
            [EdgeWidthProperty] = 0.06f,
        }));
    }

    public Shader(string name, IReadOnlyDictionary<string, float> floatDefaults)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        FloatDefaults = new Dictionary<string, float>(floatDefaults ?? throw new ArgumentNullException(nameof(floatDefaults)));
    }

    public string Name { get; }

    /// <summary>The float properties the shader reads, with their values when a material sets none.</summary>
    public IReadOnlyDictionary<string, float> FloatDefaults { get; }

    /// <summary>The default sprite shader.</summary>
    public static Shader Sprite => s_shaders[SpriteName];

    /// <summary>The shader registered under the name, or null when there is none.</summary>
    public static Shader? Find(string name) => name is null ? null : s_shaders.GetValueOrDefault(name);

    /// <summary>Adds or replaces a shader under its name.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        s_shaders[shader.Name] = shader;
    }

    public override string ToString() => $"Shader '{Name}'";
}
