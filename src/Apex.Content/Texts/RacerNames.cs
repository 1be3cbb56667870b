using Apex.Engine;

namespace Apex.Content.Texts;

/// <summary>The opponents' names, one a line: the race hands each opponent one no other opponent has.</summary>
public static class RacerNames
{
    public const string ResourceName = "RacerNames";

    const string Names = """
        Marco Vela
        Jonas Berg
        Aiko Tanaka
        Luca Ferri
        Nina Kowal
        Ravi Menon
        Sofia Reyes
        Tom Hadley
        Elif Demir
        Kai Lindqvist
        Maya Okafor
        Pablo Ruiz
        Ines Duarte
        Sam Whitlock
        Yuki Mori
        Dario Conti
        Lena Fischer
        Omar Haddad
        Freya Holm
        Jack Morrow
        """;

    public static void Register() => TextResources.Register(ResourceName, Names);
}
