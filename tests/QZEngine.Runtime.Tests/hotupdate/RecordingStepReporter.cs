using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>The login-step reporter in place of the statistics service, so the tests read the steps themselves: the steps in order.</summary>
internal sealed class RecordingStepReporter : ILoginStepReporter
{
    public List<LoginStep> Steps { get; } = new();

    /// <summary>Runs after each step is recorded (tests that change the backend at a step).</summary>
    public Action<LoginStep>? OnStep { get; set; }

    public void ReportLoginStep(LoginStep step, string value)
    {
        Steps.Add(step);
        OnStep?.Invoke(step);
    }
}
