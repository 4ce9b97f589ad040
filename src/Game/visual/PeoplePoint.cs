using System.Numerics;
using Orvane.Engine;
using Orvane.Engine.Rendering;

/// <summary>Marks points for scene layout: a blue circle at each child of its object, drawn only as a developer marker.</summary>
public class PeoplePoint : Behaviour
{
    /// <summary>The size of the markers.</summary>
    public virtual float GetHandleSize(Vector3 pos) => 1f;

    protected override void OnDrawGizmos()
    {
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var point = transform.GetChild(i).Position;
            Gizmos.DrawWireCircle(point, 0.5f * GetHandleSize(point), Color.Blue);
        }
    }
}
