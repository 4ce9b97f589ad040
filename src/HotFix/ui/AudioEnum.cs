/*
 * Numbers the interface sounds 1 to 5, with 0 as None.
 */
namespace HotFix_Orvane;

/// <summary>Sound ids.</summary>
public enum AudioEnum
{
    None = 0,
    UI_Click_Common = 1,
    UI_Click_Back = 2,
    UI_Click_Confirm = 3,
    UI_Equip_Confirm = 4,
    UI_Click_Login = 5,
}
