using Orvane.Gui.Packages;
using Pellam;

namespace HotFix_Orvane;

/// <summary>Adds the module's Gui packages (from the release in force, else the packaged resources) and reads package ids from "ui://" urls.</summary>
public static class UIPackageHelper
{
    private const int MinUrlLength = 13;
    private const int PackageIdStart = 5;

    public static void InitUIConfig()
    {
    }

    /// <summary>The 8-character package id of a "ui://" url; null for a text too short or without "//".</summary>
    public static string? GetPackageId(string url)
    {
        if (url is null || url.Length < MinUrlLength || !url.Contains("//", StringComparison.Ordinal))
        {
            return null;
        }
        return url.Substring(PackageIdStart, GuiPackage.IdLength);
    }

    /// <summary>Adds the package <paramref name="res"/> from the packaged resources unless one is registered under that name already.</summary>
    public static Task AddPackage(string res)
    {
        if (GuiPackage.GetByName(res) is not null)
        {
            Log.Debug("Package res existed:", res);
        }
        else
        {
            GuiPackage.AddPackage(res, UIPackageUtils.LoadDownloadedOrPackaged);
        }
        return Task.CompletedTask;
    }
}
