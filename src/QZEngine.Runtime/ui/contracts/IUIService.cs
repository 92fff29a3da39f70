using System.Numerics;
using QZEngine.Runtime.Meta;

namespace QZEngine.Runtime.UI;

/// <summary>The UI service: the design and the actual resolution, raw views from UI packages and window properties.</summary>
public interface IUIService : IService, IDisposable
{
    /// <summary>The resolution the UI packages were laid out for; set by the start-up's UI settings step.</summary>
    Vector2 DesignResolution { get; set; }

    /// <summary>The screen resolution the service works with.</summary>
    Vector2 Resolution { get; }

    /// <summary><see cref="Resolution"/>.X over <see cref="DesignResolution"/>.X, unguarded: a zero design width gives infinity or NaN.</summary>
    float WidthRatio => Resolution.X / DesignResolution.X;

    /// <summary><see cref="Resolution"/>.Y over <see cref="DesignResolution"/>.Y, unguarded.</summary>
    float HeightRatio => Resolution.Y / DesignResolution.Y;

    /// <summary>A new raw component of package <paramref name="pkgName"/>, component <paramref name="componentName"/>; an empty component name takes <paramref name="pkgName"/> as a resource URL.</summary>
    IRawView? CreateRawView(string pkgName, string componentName);

    /// <summary>A new property object bound to <paramref name="window"/>.</summary>
    IWindowProperty CreateProperty(IRawWindow window);
}
