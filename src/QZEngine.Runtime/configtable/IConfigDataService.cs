namespace QZEngine.Runtime.ConfigTable;

/// <summary>The source of config table files; supplied by the game code and set as <see cref="ReadBytes.Service"/>.</summary>
public interface IConfigDataService
{
    /// <summary>The whole file of the table named <paramref name="configName"/>.</summary>
    byte[] GetConfigBytes(string configName);

    /// <summary>Forgets whatever the service holds.</summary>
    void Clear();
}
