using QZEngine.Runtime.EngineUtils;

namespace QZEngine.Runtime.HotUpdate;

/// <summary>
/// Where the hot update's start-up steps go: the statistics service's login-step records. Looked up in the
/// container at each report; without one the steps are not reported. Main thread only; never waits.
/// </summary>
public interface ILoginStepReporter
{
    void ReportLoginStep(LoginStep step, string value);
}
