using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Bootstrap;

/// <summary>A module that writes each frame callback it receives, with its name, into a shared list.</summary>
internal sealed class OrderProbe(string name, List<string> order) : IBehaviourUpdate, IBehaviourLateUpdate, IBehaviourModule
{
    public void Update(float deltaTime, float realElapseSeconds) => order.Add("update:" + name);

    public void LateUpdate(float elapsedSeconds) => order.Add("late:" + name);

    public void OnApplicationFocus(bool hasFocus) => order.Add("focus:" + name);

    public void OnApplicationPause(bool pauseStatus) => order.Add("pause:" + name);
}
