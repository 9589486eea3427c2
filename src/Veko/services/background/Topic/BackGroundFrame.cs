/*
 * Names the messages that move the background frame and report that it has moved.
 * BackGroundFrameServiceInstance subscribes to the requests only at the end of its set-up and
 * publishes the matching Finished notice one frame after acting.
 */
namespace Veko.Service.Topic;

/// <summary>Bus topics of the background-frame service.</summary>
public static class BackGroundFrame
{
    public static class Request
    {
        public const string CanvasSetActive = "BackGroundFrame.Request.CanvasSetActive";
        /// <summary>
        /// Gets no answer while the frame camera is missing, so a waiting caller would wait on.
        /// </summary>
        public const string DepthBack = "BackGroundFrame.Request.DepthBack";
        public const string DepthFront = "BackGroundFrame.Request.DepthFront";
        public const string DepthZero = "BackGroundFrame.Request.DepthZero";
        /// <summary>
        /// Carries a fraction: 0.5 shows 50.0％ and a bar 192.5 wide.
        /// </summary>
        public const string ProgressBarOn = "BackGroundFrame.Request.ProgressBarOn";
        public const string ProgressBarOff = "BackGroundFrame.Request.ProgressBarOff";
        /// <summary>
        /// CanvasSetActive with true resets the distance to 1, so send this afterwards.
        /// </summary>
        public const string SetPlaneDistance = "BackGroundFrame.Request.SetPlaneDistance";
        public const string WumoIconActive = "BackGroundFrame.Request.WumoIconActive";
        public const string Ro3Active = "BackGroundFrame.Request.Ro3Active";
    }

    public static class Notice
    {
        public const string CanvasSetActiveFinished = "BackGroundFrame.Notice.CanvasSetActiveFinished";
        public const string DepthFrontFinished = "BackGroundFrame.Notice.DepthFrontFinished";
        public const string DepthBackFinished = "BackGroundFrame.Notice.DepthBackFinished";
        public const string DepthZeroFinished = "BackGroundFrame.Notice.DepthZeroFinished";
    }
}
