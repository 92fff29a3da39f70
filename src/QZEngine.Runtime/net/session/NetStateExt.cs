/*
 * Tests a state by equality or by its place in the numeric order from WaitingConfirm (-1) to Login
 * (4), so renumbering the enum changes the answers.
 */
namespace QZEngine.Runtime.Net;

/// <summary>The session-state tests on a bare <see cref="NetStateValue"/>.</summary>
public static class NetStateExt
{
    public static bool IsWaitingConfirm(this NetStateValue value) => value == NetStateValue.WaitingConfirm;

    public static bool IsLogin(this NetStateValue value) => value == NetStateValue.Login;

    /// <summary>
    /// Also true for WaitingConfirm, which lies below Disconnected.
    /// </summary>
    public static bool IsNotConnected(this NetStateValue value) => value < NetStateValue.Connected;

    public static bool IsAuthed(this NetStateValue value) => value == NetStateValue.Authed;

    public static bool IsAuthedOrLogin(this NetStateValue value) => value > NetStateValue.Connected;

    public static bool IsSuccessConnected(this NetStateValue value) => value > NetStateValue.Connecting;

    /// <summary>
    /// Disconnected counts as well.
    /// </summary>
    public static bool NeedCheckConnectTimeOut(this NetStateValue value) => value != NetStateValue.Login && value != NetStateValue.WaitingConfirm;
}
