using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Draws the live stage's draw list each frame, after the scene. A backend surface that draws toolkit commands gets
/// every command; a plain surface gets the shapes as rectangles and the text, without images or clipping.
/// </summary>
public sealed class ToolkitRenderer : IFrameRenderer
{
    /// <summary>The UI draws above the scene's renderers.</summary>
    public const int DrawOrder = 1000;

    public static ToolkitRenderer Instance { get; } = new();

    private ToolkitRenderer()
    {
    }

    /// <summary>The list drawn last; rebuilt only when something drawn changed.</summary>
    public ToolkitDrawList DrawList { get; } = new();

    public int Order => DrawOrder;

    public void Render(IDrawSurface surface)
    {
        var stage = ToolkitStage.Current;
        if (stage is null) return;
        DrawList.Update(stage.Root);
        var commands = DrawList.Commands;
        if (surface is IToolkitDrawSurface toolkit)
        {
            for (var i = 0; i < commands.Length; i++) toolkit.Draw(in commands[i]);
            return;
        }
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.FillRect or DrawCommandKind.FillRoundRect or DrawCommandKind.FillEllipse:
                    surface.FillRect(c.X, c.Y, c.Width, c.Height, c.Color);
                    break;
                case DrawCommandKind.Text:
                    surface.DrawText(c.Text, c.X, c.Y, c.FontSize, c.Color);
                    break;
            }
        }
    }
}
