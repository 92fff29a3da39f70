/*
 * Calls the reset hook of each stateful toolkit class in turn, so that static registries, hooks
 * and settings left by one test do not reach the next.
 */
using QZEngine.Runtime.UI;

namespace Platform.UI;

/// <summary>The toolkit's process-wide state, forgotten in one place for tests.</summary>
internal static class ToolkitState
{
    internal static void ResetForTests()
    {
        ToolkitStage.ResetForTests();
        ToolkitPackage.ResetForTests();
        ObjectFactory.Clear();
        GameObjectAndPath.ResetForTests();
        UIGameObject.ResetForTests();
        ToolkitSettings.Reset();
        ToolkitObject.ResetForTests();
        ToolkitTweens.Clean();
        ToolkitTimers.Reset();
        ToolkitFontManager.Clear();
        // Drops the shared empty texture's reference without disposing it; Empty makes a new one
        // on next use.
        ToolkitTexture.ResetForTests();
        ToolkitButton.ResetHooks();
        ToolkitTextInput.ResetHooks();
        ToolkitScrollPane.ResetForTests();
        ToolkitPanel.ResetForTests();
        ToolkitRichTextField.GetEmoji = null;
        TextMetrics.Reset();
        ToolkitInput.Reset();
    }
}
