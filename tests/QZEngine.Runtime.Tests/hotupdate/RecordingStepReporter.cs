using QZEngine.Runtime.EngineUtils;
using QZEngine.Runtime.HotUpdate;

namespace QZEngine.Runtime.Tests.HotUpdate;

/// <summary>Stands in for the statistics service's login-step records, which another subsystem supplies: the steps in order.</summary>
internal sealed class RecordingStepReporter : ILoginStepReporter
{
    public List<LoginStep> Steps { get; } = new();

    public void ReportLoginStep(LoginStep step, string value) => Steps.Add(step);
}
