namespace QZEngine.Runtime.UI;

/// <summary>The layers windows stack in; the number is the raw window's sorting order, so a higher layer draws above a lower one.</summary>
public enum UILayer
{
    SceneLayer = 0,
    MainLayer = 1,
    NormalLayer = 2,
    TipLayer = 3,
    TopLayer = 4,
    NoWindowLayer = 5,
}
