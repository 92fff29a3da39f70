/*
 * Supplies the test doubles for the module service tests: objects that write a text entry into a
 * journal list owned by the test whenever they are called. Lifecycle steps go through Record,
 * which can also run a one-time action inside the call, so a test can throw or re-collect in the
 * middle of a pass. Frame calls write their arguments and run no such action.
 */
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Tests.Services.Modules;

/// <summary>A module that writes each lifecycle and frame call into a shared journal.</summary>
public class RecordingModule : IGameModule, IBehaviourUpdate, IBehaviourLateUpdate, IBehaviourFixedUpdate, IBehaviourModule,
    IEditorBehaviourModule
{
    private readonly List<string> _journal;

    public RecordingModule(List<string> journal, string name, GameModulePriority priority)
    {
        _journal = journal;
        Name = name;
        Priority = priority;
    }

    public string Name { get; }

    public GameModulePriority Priority { get; }

    /// <summary>Runs inside the next call of the named lifecycle step, then is cleared.</summary>
    public Dictionary<string, Action> OnceDuring { get; } = new();

    public void GameAwake() => Record("Awake");

    public void GameStart() => Record("Start");

    public void GameEnter() => Record("Enter");

    public void GameDispose() => Record("Dispose");

    public void BeforeGameReStart(bool needRefresh) => Record("BeforeReStart");

    public void AfterGameReStart(bool needRefresh) => Record("AfterReStart");

    public void GameQuit() => Record("Quit");

    public void Update(float deltaTime, float realElapseSeconds) => _journal.Add($"{Name}.Update({deltaTime},{realElapseSeconds})");

    public void LateUpdate(float elapsedSeconds) => _journal.Add($"{Name}.LateUpdate({elapsedSeconds})");

    public void FixedUpdate() => _journal.Add($"{Name}.FixedUpdate");

    public void OnApplicationFocus(bool hasFocus) => _journal.Add($"{Name}.Focus({hasFocus})");

    public void OnApplicationPause(bool pauseStatus) => _journal.Add($"{Name}.Pause({pauseStatus})");

    public void OnDrawGizmos() => _journal.Add($"{Name}.Gizmos");

    public override string ToString() => Name;

    /// <summary>
    /// The entry is written before the action runs, so a module that throws still appears in the
    /// journal. Remove takes the action out first, so it runs once even if it throws or leads back
    /// into the same step; the next call then succeeds.
    /// </summary>
    private void Record(string step)
    {
        _journal.Add($"{Name}.{step}");
        if (OnceDuring.Remove(step, out var action)) action();
    }
}

/// <summary>A frame receiver that is not a lifecycle module.</summary>
public sealed class UpdateOnly : IBehaviourUpdate
{
    private readonly List<string> _journal;

    public UpdateOnly(List<string> journal)
    {
        _journal = journal;
    }

    /// <summary>
    /// The arguments are left out of the entry, so expected texts for this receiver carry no
    /// values.
    /// </summary>
    public void Update(float deltaTime, float realElapseSeconds) => _journal.Add("UpdateOnly.Update");
}

public interface IGenericService<T>;

/// <summary>
/// Has a fixed name and High priority, so if it were collected by mistake its entries would be easy
/// to spot in the journal.
/// </summary>
public sealed class GenericModule<T> : RecordingModule, IGenericService<T>
{
    public GenericModule(List<string> journal) : base(journal, "Generic", GameModulePriority.High)
    {
    }
}
