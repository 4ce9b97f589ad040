namespace Orvane.Engine.UI;

/// <summary>
/// A component on a canvas object that hears the pointer. Down, up, click, drag and wheel notices
/// start at the topmost hit widget under the pointer and go up its parents until a receiver
/// handles them; enter and exit go to every receiver on the objects the pointer came over or left.
/// </summary>
public interface IPointerReceiver
{
    /// <summary>Hears <paramref name="notice"/>; true when it handled it (it goes no further up).</summary>
    bool Receive(PointerNotice notice);
}
