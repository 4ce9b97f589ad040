namespace HotFix_Orvane;

/// <summary>A weighted advert slot.</summary>
public class AdvertEntity : RandomObject
{
    public int index;
}
