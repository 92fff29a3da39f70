using Platform.Engine;

namespace nimbrelsdk;

/// <summary>The behaviour on the callback object that takes the native results.</summary>
public abstract class NimbrelSDKListener : ScriptBehaviour
{
    public abstract void NimbNativeBack(string result);
}
