namespace Orvane.Engine.UI;

/// <summary>A component that clips its object's children: outside its object's rectangle the pointer hits none of them.</summary>
public interface IPointerClip
{
    /// <summary>True while it clips (an enabled component).</summary>
    bool ClipsPointer { get; }
}
