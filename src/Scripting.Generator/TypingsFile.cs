using System;
using System.IO;

namespace Orvane.Scripting.Generator;

/// <summary>
/// Writes the typings file beside the build output and into the script sources: declaration files
/// are for script authors and their compiler, so they live on disk rather than in the assembly.
/// </summary>
internal static class TypingsFile
{
    /// <summary>Writes <paramref name="text"/> to <paramref name="path"/> when it differs; returns an error text or null.</summary>
#pragma warning disable RS1035 // the typings are a file for other tools by design
    public static string? Write(string path, string text)
    {
        try
        {
            if (File.Exists(path) && File.ReadAllText(path) == text)
            {
                return null;
            }

            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllText(temporary, text);
            if (File.Exists(path))
            {
                File.Replace(temporary, path, null);
            }
            else
            {
                File.Move(temporary, path);
            }

            return null;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return $"typings could not be written to {path}: {error.Message}";
        }
    }
#pragma warning restore RS1035
}
