namespace Hardpoint.Desktop.Tests.Support;

/// <summary>
/// The test assembly's own entry point: <c>dotnet Hardpoint.Desktop.Tests.dll --run-test CLASS METHOD [ARGS]</c>
/// runs one test method in this process (see <see cref="OwnProcess"/>). The test runner does not use it.
/// </summary>
public static class ChildMain
{
    public const string Flag = "--run-test";

    public static int Main(string[] args)
    {
        if (args.Length < 3 || args[0] != Flag)
        {
            Console.Error.WriteLine($"usage: {Flag} CLASS METHOD [ARGS]; run the tests with dotnet test");
            return 2;
        }
        try
        {
            return OwnProcess.RunChild(args[1], args[2], args[3..]);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            return 1;
        }
    }
}
