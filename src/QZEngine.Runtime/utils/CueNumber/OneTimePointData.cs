using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.CueNumber;

/// <summary>A red dot shown (own value 1) until it is first set, remembered for ever in the player data under its key.</summary>
public class OneTimePointData : BasePointData
{
    private int? _saveValue;
    private string? _savedKey;

    /// <summary>The node of the key from the registered manager; none (despite the annotation, for game-code ease) when no manager is registered.</summary>
    public static implicit operator OneTimePointData(string key) =>
        QZServices.Get<CueNumberManager>()?.CreatePointDataAndParent<OneTimePointData>(key)!;

    /// <summary>1 while the player-data entry of the key is missing or empty, else 0; read once, then cached.</summary>
    protected override int SelfValue
    {
        get
        {
            var key = Key;
            if (key is null) return 0;
            if (_saveValue is null || _savedKey != key)
            {
                var saved = QZServices.GetRequired<IDeviceService>().GetPlayerData(key, "");
                _saveValue = string.IsNullOrEmpty(saved) ? 1 : 0;
                _savedKey = key;
            }
            return _saveValue.Value;
        }
        set
        {
            var key = Key;
            _saveValue = value;
            _savedKey = key;
            if (key is not null) QZServices.GetRequired<IDeviceService>().SetPlayerData(key, "true");
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        _saveValue = null;
        _savedKey = null;
    }
}
