namespace Orvane.Skeletal;

/// <summary>One attachment of a skin: the slot index and attachment name it is stored under.</summary>
public readonly record struct SkinEntry(int SlotIndex, string Name, Attachment Attachment);
