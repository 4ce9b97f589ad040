namespace HotFix_Orvane;

/// <summary>A game service reply: <c>ok</c> with a <c>message</c>, or an <c>error</c>.</summary>
public class ServiceResponse<T>
{
    public bool ok;
    public ServiceError? error;
    public T? message;
}
