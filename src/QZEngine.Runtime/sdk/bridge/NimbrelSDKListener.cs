using Platform.Engine;

#pragma warning disable IDE1006 // names fixed by the native SDK's contract
namespace nimbrelsdk;

/// <summary>The behaviour on the callback object that takes the native results.</summary>
public abstract class NimbrelSDKListener : ScriptBehaviour
{
    public abstract void NimbNativeBack(string result);
}
#pragma warning restore IDE1006
