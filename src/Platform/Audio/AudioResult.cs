namespace Platform.Audio;

/// <summary>The outcome of an audio runtime call; callers log its member name when it is not <see cref="Ok"/>.</summary>
public enum AudioResult
{
    Ok,

    /// <summary>The handle names no live instance.</summary>
    InvalidHandle,

    /// <summary>An argument is outside what the call accepts (a null or empty name, no bytes).</summary>
    InvalidParameter,

    /// <summary>The bank bytes break the bank format; the bank is not loaded.</summary>
    FormatError,

    /// <summary>A bank of that name is already loaded.</summary>
    BankAlreadyLoaded,

    /// <summary>No bank of that name is loaded.</summary>
    BankNotLoaded,

    /// <summary>An event of the bank is already known from another loaded bank; the bank is not loaded.</summary>
    EventAlreadyLoaded,

    /// <summary>No loaded bank holds an event of that GUID.</summary>
    EventNotFound,

    /// <summary>No loaded bank declares a global parameter of that name.</summary>
    ParameterNotFound,

    /// <summary>The parameter has no such label, or is not a labelled parameter.</summary>
    LabelNotFound,
}
