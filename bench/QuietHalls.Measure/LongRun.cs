namespace QuietHalls.Measure;

internal static class LongRun
{
    public static int Run(double hours, int seed) => throw new NotImplementedException();
}
