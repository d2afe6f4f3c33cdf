namespace Loam.Injection;

/// <summary>Turns the problems gathered over one install or injection pass into one error that lists them all.</summary>
internal static class InjectionErrors
{
    private const int MaxListed = 20;

    public static void ThrowIfAny(List<string> errors)
    {
        if (errors.Count == 0) return;
        if (errors.Count == 1) throw new InjectionException(errors[0]);
        var lines = errors.Take(MaxListed).ToList();
        if (errors.Count > MaxListed) lines.Add($"… and {errors.Count - MaxListed} more.");
        throw new InjectionException($"{errors.Count} injection problems:{Environment.NewLine}" + string.Join(Environment.NewLine, lines));
    }
}
