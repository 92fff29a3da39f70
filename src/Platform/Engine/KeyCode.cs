namespace Platform.Engine;

/// <summary>The keys the input reports; Escape is the phone's back key.</summary>
public enum KeyCode
{
    None = 0,
    Escape = 27,
}
