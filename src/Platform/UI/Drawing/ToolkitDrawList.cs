/*
 * Turns the live object tree into a flat command array that a renderer can replay in order. Update
 * compares three remembered values and, when one differs, walks the root's children through
 * AddObject, which recurses and hands each object to AddGraph, AddImage or AddText. They append
 * through Next, the one place where the buffer grows, and fill the slot by reference. One matrix
 * carries position and scale down the recursion; Place, ScaleOf and RotationOf take it apart again
 * only when a command is written. Array order is paint order, so a parent precedes its children
 * and clips nest like brackets.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// The root's tree flattened into draw commands: the root's children by sorting order, then each subtree in child
/// order; position, scale, rotation and pivot folded into one transform per object, alpha multiplied and grayed
/// or-ed down the tree; clipping components (scroll panes) bracket their children with a clip. Hidden or fully
/// transparent subtrees are left out. A frame where nothing drawn changed keeps the list; building reuses its buffer,
/// so it allocates nothing once the buffer has grown. Main thread only.
/// </summary>
public sealed class ToolkitDrawList
{
    private DrawCommand[] _commands = new DrawCommand[256];
    private int _count;
    /// <summary>
    /// The stamp, root and scale of the last build together decide whether the list is still
    /// current. With _builtRoot null before the first build, the first Update rebuilds whatever the
    /// stamp is.
    /// </summary>
    private int _builtStamp = -1;
    private ToolkitRoot? _builtRoot;
    private float _builtScale;

    public int Count => _count;

    /// <summary>
    /// A view over the live buffer, not a copy: a later Update overwrites it or moves on to a
    /// larger array, so read it before updating again.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Commands => new(_commands, 0, _count);

    /// <summary>How often the list was rebuilt.</summary>
    public int Builds { get; private set; }

    /// <summary>Brings the list up to date with <paramref name="root"/>; answers whether it was rebuilt.</summary>
    public bool Update(ToolkitRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var stamp = ToolkitObject.ChangeStamp;
        // The stamp is static, not kept per root, so the root and its scale factor are compared as
        // well; a new scale must rebuild because it is folded into every coordinate.
        if (stamp == _builtStamp && ReferenceEquals(root, _builtRoot) && root.ContentScaleFactor == _builtScale) return false;
        _count = 0;
        // The scale factor is the outermost transform, so positions, sizes, radii and font sizes
        // come out in screen pixels. The root adds no command or transform of its own.
        var world = Matrix3x2.CreateScale(root.ContentScaleFactor);
        for (var i = 0; i < root.NumChildren; i++) AddObject(root.GetChildAt(i), world, 1f, false);
        // Read again after the walk, so a stamp that moved while the list was being built does not
        // by itself force another rebuild on the next call.
        _builtStamp = ToolkitObject.ChangeStamp;
        _builtRoot = root;
        _builtScale = root.ContentScaleFactor;
        Builds++;
        return true;
    }

    /// <summary>
    /// Appends the object's own drawing first and its children after it, so children paint on top.
    /// The world matrix, alpha and grayed flag are passed by value, which keeps siblings from
    /// affecting each other.
    /// </summary>
    private void AddObject(ToolkitObject obj, Matrix3x2 parentWorld, float parentAlpha, bool parentGrayed)
    {
        if (!obj.Visible || obj.isDisposed) return;
        var alpha = parentAlpha * obj.Alpha;
        if (alpha <= 0) return;
        var grayed = parentGrayed || obj.Grayed;
        // System.Numerics multiplies row vectors, so the left factor applies first: local
        // transform, then the parent's. Swapping them would move children in the wrong space.
        var world = LocalMatrix(obj) * parentWorld;
        switch (obj)
        {
            case ToolkitGraph graph:
                AddGraph(graph, world, alpha, grayed);
                break;
            case ToolkitImage image:
                AddImage(image.Source?.GetTexture(), image.Color, image.Size, world, alpha, grayed);
                break;
            case ToolkitTextField text:
                AddText(text, world, alpha, grayed);
                break;
        }
        if (obj is ToolkitLoader loader && loader.Texture is { } loaded) AddImage(loaded, RenderColor.White, loader.Size, world, alpha, grayed);
        // Leaving before the clip is pushed means a childless component emits neither PushClip nor
        // PopClip, which keeps the pairs balanced.
        if (obj is not ToolkitComponent component || component.NumChildren == 0) return;
        var clip = component.ClipChildren;
        if (clip)
        {
            // The reference must be filled before the next call to Next, which may replace the
            // array and leave it pointing into the old one.
            ref var push = ref Next(DrawCommandKind.PushClip);
            SetBounds(ref push, world, component.Size);
        }
        var childWorld = world;
        // The scroll offset applies in the component's own space, before its scale and rotation.
        // Only the children get it; the clip above uses the unscrolled matrix and so stays put
        // while the content moves.
        if (component.ScrollPane is { } pane) childWorld = Matrix3x2.CreateTranslation(-pane.Position) * world;
        for (var i = 0; i < component.NumChildren; i++) AddObject(component.GetChildAt(i), childWorld, alpha, grayed);
        if (clip) Next(DrawCommandKind.PopClip);
    }

    /// <summary>The object's own transform: about its pivot scaled, then rotated, then placed at its position.</summary>
    private static Matrix3x2 LocalMatrix(ToolkitObject obj)
    {
        // The pivot is a fraction of the size. For a 100 by 40 object at (10, 20) with pivot (0.5,
        // 0.5) and scale 2, it is (50, 20): the top-left corner goes to (-50, -20), scales to
        // (-100, -40) and lands at (-40, 0).
        var pivot = new Vector2(obj.Pivot.X * obj.Width, obj.Pivot.Y * obj.Height);
        var m = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(obj.ScaleX, obj.ScaleY);
        if (obj.Rotation != 0) m *= Matrix3x2.CreateRotation(obj.Rotation * (MathF.PI / 180f));
        return m * Matrix3x2.CreateTranslation(pivot + obj.xy);
    }

    private void AddGraph(ToolkitGraph graph, Matrix3x2 world, float alpha, bool grayed)
    {
        var kind = graph.Shape switch
        {
            GraphShape.Rectangle => DrawCommandKind.FillRect,
            GraphShape.RoundedRectangle => DrawCommandKind.FillRoundRect,
            GraphShape.Ellipse => DrawCommandKind.FillEllipse,
            _ => (DrawCommandKind)(-1),
        };
        // A shape without a drawing maps to -1 and leaves before Next, so no empty command is
        // added.
        if (kind < 0) return;
        ref var c = ref Next(kind);
        Place(ref c, world, graph.Size);
        c.Color = Fold(graph.FillColor, alpha, grayed);
        // A radius is one number, so the vertical scale alone decides it, as it does for font
        // sizes.
        c.Radius = graph.CornerRadius * ScaleOf(world).Y;
    }

    private void AddImage(ToolkitTexture? texture, RenderColor tint, Vector2 size, Matrix3x2 world, float alpha, bool grayed)
    {
        if (texture is null || texture.Unloaded) return;
        ref var c = ref Next(DrawCommandKind.Image);
        Place(ref c, world, size);
        c.Texture = texture;
        // Grayed is passed as false here so the tint keeps its colour; the flag on the command
        // does the greying instead. Folding it here too would grey the tint twice.
        c.Color = Fold(tint, alpha, false);
        c.Grayed = grayed;
    }

    private void AddText(ToolkitTextField text, Matrix3x2 world, float alpha, bool grayed)
    {
        var lines = text.Lines;
        var display = text.DisplayText;
        var runs = text.Runs;
        var scale = ScaleOf(world).Y;
        var font = text.EffectiveFont;
        var bold = text.IsDrawnBold;
        var measurer = TextMetrics.Measurer;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (line.Length == 0) continue;
            // Without runs a line has one style, so it goes out as a single slice.
            if (runs is null || runs.Count == 0)
            {
                AddTextSlice(text, world, new Vector2(text.LineOffset(line.Width), line.Y), line.Start, line.Length, text.FontSize * scale, font, bold, Fold(text.Color, alpha, grayed));
                continue;
            }
            // From here x, widths and sizes stay in the field's local units; world and scale
            // convert them only when a command is written. Mixing in screen units would scale the
            // advance twice.
            var x = text.LineOffset(line.Width);
            var end = line.Start + line.Length;
            for (var r = 0; r < runs.Count; r++)
            {
                var run = runs[r];
                // Cuts the run down to this line. A run over characters 3 to 10 on a line starting
                // at 6 gives the slice 6 to 10; a run wholly on another line gives an empty range
                // and is skipped.
                var from = Math.Max(run.Start, line.Start);
                var to = Math.Min(run.Start + run.Length, end);
                if (from >= to) continue;
                var size = run.Size ?? text.FontSize;
                if (run.ImageUrl is not null)
                {
                    // An image run without a size of its own is a square of the field's font size.
                    // It advances x by its width and draws none of its characters.
                    var w = run.ImageWidth > 0 ? run.ImageWidth : text.FontSize;
                    var h = run.ImageHeight > 0 ? run.ImageHeight : text.FontSize;
                    AddImage(ToolkitPackage.GetItemByURL(run.ImageUrl)?.GetTexture(), RenderColor.White, new Vector2(w, h),
                        Matrix3x2.CreateTranslation(x, line.Y) * world, alpha, grayed);
                    x += w;
                    continue;
                }
                var color = Fold(run.Color ?? text.Color, alpha, grayed);
                AddTextSlice(text, world, new Vector2(x, line.Y + line.Height - size * TextMetrics.LineSpacing), from, to - from, size * scale, font, bold || run.Bold, color);
                // Must measure with the same font, size and boldness as the slice just added, or
                // the next run would overlap it or leave a gap.
                for (var i = from; i < to; i++) x += measurer.Advance(display[i], font, size, bold || run.Bold);
            }
        }
    }

    private void AddTextSlice(ToolkitTextField text, Matrix3x2 world, Vector2 at, int start, int length, float fontSize, string font, bool bold, RenderColor color)
    {
        ref var c = ref Next(DrawCommandKind.Text);
        var origin = Vector2.Transform(at, world);
        var scale = ScaleOf(world);
        c.X = origin.X;
        c.Y = origin.Y;
        // The width is that of the whole field, not of the slice. The height comes from fontSize,
        // which the caller has already scaled to screen pixels.
        c.Width = text.Width * scale.X;
        c.Height = fontSize * TextMetrics.LineSpacing;
        c.Rotation = RotationOf(world);
        c.TextSource = text;
        c.TextStart = start;
        c.TextLength = length;
        c.FontSize = fontSize;
        c.Font = font;
        c.Bold = bold;
        c.Color = color;
    }

    private ref DrawCommand Next(DrawCommandKind kind)
    {
        // Doubling (256, 512, 1024) keeps growth rare. A reference returned earlier still points
        // into the old array after a resize, so callers finish one command before asking for the
        // next.
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        // Slots are reused between builds, so the old contents, such as a texture or text source,
        // must be cleared before the caller sets only the fields its kind needs.
        c = default;
        c.Kind = kind;
        return ref c;
    }

    private static void Place(ref DrawCommand c, Matrix3x2 world, Vector2 size)
    {
        var origin = Vector2.Transform(Vector2.Zero, world);
        var scale = ScaleOf(world);
        c.X = origin.X;
        c.Y = origin.Y;
        c.Width = size.X * scale.X;
        c.Height = size.Y * scale.Y;
        c.Rotation = RotationOf(world);
    }

    /// <summary>A clip is the axis-aligned bounds of the transformed area.</summary>
    private static void SetBounds(ref DrawCommand c, Matrix3x2 world, Vector2 size)
    {
        // All four corners are needed once rotation is involved. A 100 by 50 area turned 90
        // degrees about the origin has corners (0, 0), (0, 100), (-50, 0) and (-50, 100), so the
        // clip is X -50, Y 0, 50 wide and 100 high.
        var a = Vector2.Transform(Vector2.Zero, world);
        var b = Vector2.Transform(new Vector2(size.X, 0), world);
        var d = Vector2.Transform(new Vector2(0, size.Y), world);
        var e = Vector2.Transform(size, world);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e));
        c.X = min.X;
        c.Y = min.Y;
        c.Width = max.X - min.X;
        c.Height = max.Y - min.Y;
    }

    /// <summary>
    /// The lengths of the matrix's two rows, which rotation leaves unchanged; neither is ever
    /// negative.
    /// </summary>
    private static Vector2 ScaleOf(Matrix3x2 m) => new(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    private static float RotationOf(Matrix3x2 m)
    {
        // Returns an exact 0 for the common unturned case and skips the arctangent. With M12 = 1
        // and M11 = 0 the line below gives 90.
        if (m.M12 == 0 && m.M11 >= 0) return 0;
        return MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
    }

    /// <summary>Multiplies in the folded alpha; grey is the luminance of the colour.</summary>
    private static RenderColor Fold(RenderColor color, float alpha, bool grayed)
    {
        // Rounds, then clamps, so the cast to byte cannot wrap: A 200 with alpha 0.5 gives 100,
        // and a product above 255 stays 255.
        var a = (byte)Math.Clamp(MathF.Round(color.A * alpha), 0, 255);
        if (!grayed) return color with { A = a };
        // The weights add up to 1, so white stays 255, while pure red (255, 0, 0) becomes 76.
        var grey = (byte)Math.Clamp(MathF.Round(color.R * 0.299f + color.G * 0.587f + color.B * 0.114f), 0, 255);
        return new RenderColor(grey, grey, grey, a);
    }
}
