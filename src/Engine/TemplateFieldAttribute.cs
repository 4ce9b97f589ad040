namespace Orvane.Engine;

/// <summary>
/// Marks a non-public field of a component as part of its settings: it is copied by
/// <see cref="SceneObject.Instantiate"/> and can be set from scene JSON like public fields.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateFieldAttribute : Attribute
{
}
