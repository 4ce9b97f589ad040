namespace HotFix_Orvane;

/// <summary>The account the loading view logs in with; the mock service accepts any.</summary>
public static class TestAccount
{
    public static string userName = "orvane_tester";
    public static string password = "orvane_test";
}
