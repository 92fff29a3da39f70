using Platform.Engine;

/// <summary>A fog quad's animation-event receiver; the fade end does nothing.</summary>
public class FogQuadEventObject : ScriptBehaviour
{
    public void OnFadeEventEnd() { }
}
