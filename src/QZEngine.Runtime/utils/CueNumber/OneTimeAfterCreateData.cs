using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.CueNumber;

/// <summary>A red dot shown (own value 1) from its creation until it is first set to another value; nothing is persisted.</summary>
public class OneTimeAfterCreateData : BasePointData
{
    private bool _isFresh = true;

    public static implicit operator OneTimeAfterCreateData(string key) =>
        QZServices.GetRequired<CueNumberManager>().CreatePointDataAndParent<OneTimeAfterCreateData>(key);

    protected override int SelfValue
    {
        get => _isFresh ? 1 : 0;
        set => _isFresh = false;
    }

    public override void Dispose()
    {
        _isFresh = false;
        base.Dispose();
        _isFresh = true;
    }
}
