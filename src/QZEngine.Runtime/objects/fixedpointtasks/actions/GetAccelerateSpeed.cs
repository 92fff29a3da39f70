using System.Globalization;
using Platform.BehaviourTrees;
using Platform.FixedPoint;

namespace FixedPointBehaviourTasks.Actions;

/// <summary>
/// Stores (distance − time × speed) ÷ (time × time) in <see cref="saveAs"/> and ends with success. Trees rely on
/// this value as it stands (half the kinematic acceleration); a time of 0 saturates as the division does.
/// </summary>
public sealed class GetAccelerateSpeed : ActionTask
{
    public BlackboardParameter<F64> distance = new();
    public BlackboardParameter<F64> time = new();
    public BlackboardParameter<F64> speed = new();
    public BlackboardParameter<F64> saveAs = new();

    public override string Info => string.Format(CultureInfo.InvariantCulture, "根据{0}、{1}和{2}获取需要的加速度到{3}", distance, time, speed, saveAs);

    protected override void OnExecute()
    {
        var t = time.Value;
        saveAs.Value = (distance.Value - t * speed.Value) / (t * t);
        EndAction(true);
    }
}
