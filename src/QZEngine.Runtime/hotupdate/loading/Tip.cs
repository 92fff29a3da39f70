namespace QZGame.Runtime.App.HotUpdate;

/// <summary>One entry of the tip table "configI18nLoadingtips": the tip id and its text per language code.</summary>
#pragma warning disable IDE1006 // field names are the table's member names
public sealed class Tip
{
    public string id = string.Empty;
    public string cn = string.Empty;
    public string en = string.Empty;
    public string tw = string.Empty;
    public string fr = string.Empty;
    public string gr = string.Empty;
    public string ru = string.Empty;
    public string pt = string.Empty;
}
#pragma warning restore IDE1006
