namespace Bramble;

/// <summary>Frame-step value animators.</summary>
public static class ProcessAnim
{
    /// <summary>Ping-pong between <paramref name="min"/> and <paramref name="max"/>, one way taking <paramref name="sec"/> seconds.</summary>
    public static void ProcessAnimation(float min, float max, float sec, ref bool goUp, ref float now, float deltaTime)
    {
        var step = (max - min) / sec * deltaTime;
        now = goUp ? now + step : now - step;
        if (now > max)
        {
            goUp = false;
            now = max;
        }
        if (now < min)
        {
            goUp = true;
            now = min;
        }
    }

    /// <summary>Saw-tooth from <paramref name="start"/> to <paramref name="finish"/> in <paramref name="sec"/> seconds, then back to the start.</summary>
    public static void ProcessAnimation2(float start, float finish, float sec, ref float now, float deltaTime)
    {
        var v = now + (finish - start) / sec * deltaTime;
        if (v > finish && start < finish) v = start;
        if (v < finish && start > finish) v = start;
        now = v;
    }
}
