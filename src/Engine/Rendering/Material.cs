namespace Orvane.Engine.Rendering;

/// <summary>
/// A shader with a main texture, a tint and named float properties. A property reads the value
/// set on the material, else the shader's default, else 0.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <exception cref="ArgumentNullException">No shader given (for example a failed <see cref="Shader.Find"/>).</exception>
    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader), "A material needs a shader; Shader.Find returned none?");
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader, texture, tint and property values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        MainTexture = source.MainTexture;
        Color = source.Color;
        foreach (var (key, value) in source._floats)
        {
            _floats[key] = value;
        }
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    public Texture? MainTexture { get; set; }

    public Color Color { get; set; } = Color.White;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _floats[name] = value;
    }

    public float GetFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _floats.TryGetValue(name, out var value) ? value : Shader.FloatDefaults.GetValueOrDefault(name);
    }

    /// <summary>True when the shader reads the property or the material has a value for it.</summary>
    public bool HasProperty(string name) => name is not null && (_floats.ContainsKey(name) || Shader.FloatDefaults.ContainsKey(name));

    public override string ToString() => $"Material '{Name}' ({Shader.Name})";
}
