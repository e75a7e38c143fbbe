/*
 * Tells a loader which conversion to apply to a parameter's value.
 */
namespace Corvant.RemoteData;

public enum RemoteConfigParameterType
{
    String = 0,
    Long = 1,
    Double = 2,
    Boolean = 3,
}
