/*
 * Names the mobile platform a build targets, as held by KZConstants.OPERATING_TYPE.
 */
namespace Game.Core.Constants;

public enum OperatingType
{
    Android = 0,
    IOS = 1,
}
