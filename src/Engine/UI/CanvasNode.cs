namespace Orvane.Engine.UI;

// An object of a canvas's tree, flattened depth first: its parts the canvas uses, and the index
// just past its subtree (where a clip it starts ends).
internal readonly record struct CanvasNode(Transform Transform, RectTransform? Rect, Widget? Widget, ChildLayout? Layout, ClipArea? Clip, int SubtreeEnd);
