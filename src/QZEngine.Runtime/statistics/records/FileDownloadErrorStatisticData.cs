using QZEngine.Runtime.Utils.Statistic;

namespace Assets.QZApplication.Runtime.Statistic;

#pragma warning disable IDE1006 // field names fixed by the record's contract
/// <summary>
/// A failed download as the attribution event "network_error_desc". It sets no validity and no JSON, so the
/// statistics service drops it after completing it from the context.
/// </summary>
public struct FileDownloadErrorStatisticData : IAFStatisticData
{
    public const string NetworkErrorDesc = "network_error_desc";

    public string? failed_description;
    public string? failed_url;
    public string? advertising_id;
    public string? user_name;
    public string? servier_id;
    public string? deviceOS;

    public FileDownloadErrorStatisticData(string fileUrl, string errorDetail = "")
    {
        failed_url = fileUrl;
        failed_description = errorDetail;
        EventName = NetworkErrorDesc;
    }

    public readonly bool IsValid => false;

    public readonly byte[] JsonData => [];

    public string? EventName { get; private set; }

    public string? EventKey { get; private set; }

    public string? EventValue { get; private set; }

    public void UpdateContext(IStatisticContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        deviceOS = context.DeviceOS;
        servier_id = context.ServerID;
        advertising_id = context.ADID;
        user_name = context.UserName;
    }
}
#pragma warning restore IDE1006
