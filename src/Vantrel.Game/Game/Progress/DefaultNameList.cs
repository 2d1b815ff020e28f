using Vantrel.Engine.Core;

namespace Vantrel.Game.Progress;

/// <summary>English first names for the generated rows of the ranking board.</summary>
public static class DefaultNameList
{
    public static readonly IReadOnlyList<string> EN_BoyName =
    [
        "Jacob", "Joshua", "Daniel", "Andrew", "Ethan", "Joseph", "David", "Ryan", "Tyler", "James", "John", "Noah",
        "Dylan", "Samuel", "Nathan", "Logan", "Justin", "Jose", "Austin", "Kevin", "Caleb", "Robert", "Thomas",
        "Jordan", "Jack", "Hunter", "Angel", "Isaiah", "Evan", "Isaac", "Mason", "Luke", "Jason", "Jayden",
    ];

    public static readonly IReadOnlyList<string> EN_GirlName =
    [
        "Emily", "Emma", "Olivia", "Hannah", "Ashley", "Alexis", "Sarah", "Sophia", "Alyssa", "Grace", "Ava",
        "Taylor", "Lauren", "Chloe", "Kayla", "Anna", "Mia", "Hailey", "Sydney", "Julia", "Morgan", "Rachel", "Ella",
        "Megan", "Haley", "Maria", "Kaylee", "Lily", "Brooke", "Nicole",
    ];

    /// <summary>A girl's or a boy's name with equal chance, then a uniformly random name of that list.</summary>
    public static string GetEnglishRandomAll()
    {
        var list = Rng.Range(0, 2) == 0 ? EN_GirlName : EN_BoyName;
        return list[Rng.Range(0, list.Count)];
    }
}
