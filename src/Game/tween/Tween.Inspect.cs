namespace Veltrano.Tools.Tween;

public sealed partial class Tween
{
    // the pools as tests and benchmarks see them
    internal TweenQueue<ProcessTweenFloat> FloatPool => m_TweenFloatQueue;
    internal TweenQueue<ProcessTweenColor> ColorPool => m_TweenColorQueue;
}
