using Platform.Engine;

namespace QZGame.Runtime.App.HotUpdate;

/// <summary>A scene behaviour of the editor tools that carries one editor-set value; the shell never reads it.</summary>
public sealed class EditorServiceRegister : ScriptBehaviour
{
#pragma warning disable CA1051 // Editor-set field of a scene behaviour.
    /// <summary>The tools' registration text.</summary>
    public string Register = string.Empty;
#pragma warning restore CA1051
}
