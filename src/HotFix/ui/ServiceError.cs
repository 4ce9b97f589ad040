namespace HotFix_Orvane;

/// <summary>The error of a failed service reply.</summary>
public class ServiceError
{
    public int code;
    public string? message;
}
