/*
 * Lets one waiting list complete handles of different asset types.
 */
namespace Orvane.Engine.Assets;

internal interface IAssetCompletion
{
    void Succeed(object result);

    void Fail(Exception error);
}
