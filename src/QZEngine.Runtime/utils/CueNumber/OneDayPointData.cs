using System.Globalization;
using QZEngine.Runtime.Services;

namespace QZEngine.Runtime.Utils.CueNumber;

/// <summary>
/// A red dot shown once per server day: setting it stores the next day number in the player data under its key,
/// and it shows again (own value 1) from that day on, when its cached value is read anew.
/// </summary>
public class OneDayPointData : BasePointData
{
    private int? _saveValue;
    private string? _savedKey;

    public static implicit operator OneDayPointData(string key) =>
        QZServices.GetRequired<CueNumberManager>().CreatePointDataAndParent<OneDayPointData>(key);

    /// <summary>
    /// The server day: whole server seconds as single precision divided by 86400, rounded down. Stored entries
    /// rely on the single-precision step, which moves the day change up to about a minute around midnight UTC.
    /// </summary>
    public static int CurrentDay(long serverSeconds) => (int)MathF.Floor((float)serverSeconds / 86400f);

    protected override int SelfValue
    {
        get
        {
            var key = Key;
            if (key is null) return 0;
            if (_saveValue is null || _savedKey != key)
            {
                var saved = QZServices.GetRequired<IDeviceService>().GetPlayerData(key, "");
                _saveValue = string.IsNullOrEmpty(saved) || Today() >= int.Parse(saved, NumberStyles.Integer, CultureInfo.InvariantCulture) ? 1 : 0;
                _savedKey = key;
            }
            return _saveValue.Value;
        }
        set
        {
            var key = Key;
            _saveValue = value;
            _savedKey = key;
            if (key is not null)
                QZServices.GetRequired<IDeviceService>().SetPlayerData(key, (Today() + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        _saveValue = null;
        _savedKey = null;
    }

    private static int Today() => CurrentDay(QZServices.GetRequired<ITimeService>().ServerSeconds);
}
