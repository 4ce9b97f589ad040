namespace Orlux;

/// <summary>One row of the version-check message table.</summary>
public class VerLangConfig
{
    public string? id { get; set; }
    public string? zh_cn { get; set; }
    public string? zh_tw { get; set; }
    public string? en { get; set; }
    public string? ja { get; set; }
    public string? ko { get; set; }
}
