using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Xunit.Abstractions;

namespace Hardpoint.Desktop.Tests.Support;

/// <summary>
/// Runs a test method in a process of its own. raylib keeps one window per process and can crash when a
/// second one is opened in the same process, and some tests need an environment (no DISPLAY) that must not
/// leak into the tests beside them.
/// </summary>
/// <example>
/// <code>
/// [DisplayFact]
/// public void Draws() { if (OwnProcess.Ran(this)) return; ...the test... }
/// </code>
/// </example>
public static class OwnProcess
{
    private const string ChildVariable = "HARDPOINT_TEST_CHILD";
    private const string NullArgument = "\u0000null";
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    /// <summary>True inside a child started by <see cref="Ran"/>.</summary>
    public static bool IsChild => Environment.GetEnvironmentVariable(ChildVariable) == "1";

    /// <summary>
    /// In the test process: runs the calling test method, with the same arguments, in a child process with the
    /// given environment changes (null removes a variable), fails when the child fails, and returns true: the
    /// caller then returns. In the child it returns false, and the caller runs its body.
    /// </summary>
    public static bool Ran(object test, object?[]? arguments = null, IReadOnlyDictionary<string, string?>? environment = null, [CallerMemberName] string method = "")
    {
        if (IsChild)
            return false;
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(OwnProcess).Assembly.Location);
        info.ArgumentList.Add(ChildMain.Flag);
        info.ArgumentList.Add(test.GetType().FullName!);
        info.ArgumentList.Add(method);
        foreach (var a in arguments ?? [])
            info.ArgumentList.Add(a == null ? NullArgument : Convert.ToString(a, CultureInfo.InvariantCulture)!);
        info.Environment[ChildVariable] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        var result = Run(info);
        Assert.True(result.ExitCode == 0, $"{test.GetType().Name}.{method} failed in its own process (exit {result.ExitCode}):\n{result.Output}");
        return true;
    }

    /// <summary>The program's exit code and all it wrote, for a child started by the caller.</summary>
    public static (int ExitCode, string Output, string Error) Start(ProcessStartInfo info)
    {
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, stdout.Result, stderr.Result + $"\n(killed after {Limit.TotalMinutes} minutes)");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static (int ExitCode, string Output) Run(ProcessStartInfo info)
    {
        var (code, output, error) = Start(info);
        return (code, output + error);
    }

    /// <summary>The dotnet host that runs these tests (set by the SDK), else the one on the PATH.</summary>
    public static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>The child's side: finds the test method, runs it, and turns its outcome into the exit code.</summary>
    internal static int RunChild(string typeName, string methodName, string[] arguments)
    {
        var type = typeof(OwnProcess).Assembly.GetType(typeName) ?? throw new InvalidOperationException("no test class " + typeName);
        var method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new InvalidOperationException($"no test method {typeName}.{methodName}");
        var parameters = method.GetParameters();
        if (parameters.Length != arguments.Length)
            throw new InvalidOperationException($"{methodName} takes {parameters.Length} arguments, the parent passed {arguments.Length}");
        var values = new object?[arguments.Length];
        for (int i = 0; i < arguments.Length; i++)
            values[i] = Parse(arguments[i], parameters[i].ParameterType);

        object instance = Create(type);
        try
        {
            method.Invoke(instance, values);
            return 0;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Console.Error.WriteLine(e.InnerException);
            return 1;
        }
        finally
        {
            (instance as IDisposable)?.Dispose();
        }
    }

    private static object? Parse(string text, Type type)
    {
        if (text == NullArgument)
            return null;
        var target = Nullable.GetUnderlyingType(type) ?? type;
        return target.IsEnum ? Enum.Parse(target, text) : Convert.ChangeType(text, target, CultureInfo.InvariantCulture);
    }

    private static object Create(Type type)
    {
        var withOutput = type.GetConstructor([typeof(ITestOutputHelper)]);
        return withOutput != null ? withOutput.Invoke([new ConsoleOutput()]) : Activator.CreateInstance(type)!;
    }

    private sealed class ConsoleOutput : ITestOutputHelper
    {
        public void WriteLine(string message) => Console.WriteLine(message);
        public void WriteLine(string format, params object[] args) => Console.WriteLine(format, args);
    }
}
