namespace Orvane.Gui.Packages;

/// <summary>
/// Loads one file of a package: <paramref name="name"/> is the path without extension (the
/// package's folder included), <paramref name="extension"/> starts with '.', <paramref name="type"/>
/// is the object wanted (<see cref="Engine.TextAsset"/>, <see cref="Engine.Rendering.Texture2D"/>,
/// <see cref="Engine.Audio.AudioClip"/>). Returns null when the file is not there.
/// </summary>
public delegate object? GuiResourceLoader(string name, string extension, Type type, out GuiDestroyMode destroyMode);
