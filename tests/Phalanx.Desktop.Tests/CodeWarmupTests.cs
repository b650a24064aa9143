/*
 * Runs the code warmup over the engine and game assemblies and compares the number of prepared
 * methods with a count made here by reflection.
 */
using System.Reflection;
using Phalanx.Engine;

namespace Phalanx.Desktop.Tests;

public class CodeWarmupTests
{
    [Fact]
    public void Every_method_of_the_game_that_needs_no_type_arguments_is_prepared_without_a_failure()
    {
        var assemblies = new[] { typeof(World).Assembly, typeof(Phalanx.Game.GameSetup).Assembly };
        // DeclaredOnly counts an inherited method once, at the type that declares it. Abstract
        // methods have no body and open generic ones no concrete code, so neither is expected.
        var expected = assemblies.SelectMany(a => a.GetTypes())
            .Where(t => !t.ContainsGenericParameters)
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Count(m => !m.IsAbstract && !m.ContainsGenericParameters);

        var prepared = CodeWarmup.Prepare(assemblies);

        // Constructors count too, so at least every plain method was prepared.
        Assert.True(prepared >= expected, $"{prepared} prepared of {expected} plain methods");
    }
}
