namespace Pellam.SDK;

/// <summary>Why a store login request did not succeed.</summary>
public sealed class StoreLoginError
{
    public const int CANCELLED = 1;
    public const int LOGIN_FAILED = 2;
    public const int NOT_SIGNED_IN = 3;

    public StoreLoginError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    /// <summary><see cref="CANCELLED"/>, <see cref="LOGIN_FAILED"/>, <see cref="NOT_SIGNED_IN"/>, or another code of the store.</summary>
    public int Code { get; }

    public string Message { get; }

    /// <summary>True when the player closed the sign-in.</summary>
    public bool IsCancelled => Code == CANCELLED;

    public override string ToString() => $"store login error {Code}: {Message}";
}
