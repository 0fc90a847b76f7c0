/*
 * Turns the cases of a finished run into report text, one line at a time. Lines is an iterator, so
 * the text is built only while a caller enumerates it. It runs Table three times over the same
 * cases, each time with another grouping key, then lists the cases that have a finding. Cases that
 * threw after a reported problem come last, under their own heading, because that alone is not a
 * finding.
 */
using System.Globalization;

namespace Fledgling.Tools.ContentFuzz;

/// <summary>A fuzz run's figures: one row per kind and per mutation, then the findings (the first ones in full).</summary>
public static class FuzzReport
{
    private const int FindingsListed = 40;

    public static IEnumerable<string> Lines(IReadOnlyList<FuzzCase> cases, int seed, TimeSpan elapsed)
    {
        var c = CultureInfo.InvariantCulture;
        yield return string.Format(c, "fuzz: {0} cases, seed {1}, {2:F0} s", cases.Count, seed, elapsed.TotalSeconds);
        // The header and the rows of Table share this format, which keeps the columns aligned. The
        // arguments in Table must therefore stay in the order of the titles passed below.
        const string header = "{0,-18} {1,6} {2,9} {3,8} {4,6} {5,8} {6,9} {7,8} {8,14} {9,9}";
        yield return string.Format(c, header, "", "cases", "rejected", "crashes", "hangs", "unnamed", "val-throw", "outside", "throw-after-pb", "exit-code");
        foreach (string line in Table(cases, x => x.Kind, header)) yield return line;
        foreach (string line in Table(cases, x => x.Mutation.ToString(), header)) yield return line;
        // A constant key puts all cases into one group, which gives the totals row; with no cases
        // there is no group and so no row.
        foreach (string line in Table(cases, _ => "all", header)) yield return line;
        var found = cases.Where(x => x.Finding != FuzzFinding.None).ToList();
        yield return string.Format(c, "findings: {0}", found.Count);
        foreach (FuzzCase f in found.Take(FindingsListed)) yield return "  " + f;
        if (found.Count > FindingsListed) yield return string.Format(c, "  ... and {0} more", found.Count - FindingsListed);
        var afterProblem = cases.Where(x => x.ThrowsAfterProblem > 0).ToList();
        yield return string.Format(c, "threw at run time after validation had named a problem: {0}", afterProblem.Count);
        foreach (FuzzCase f in afterProblem.Take(FindingsListed)) yield return "  " + f;
    }

    private static IEnumerable<string> Table(IReadOnlyList<FuzzCase> cases, Func<FuzzCase, string> key, string format)
    {
        // Ordinal order of the keys keeps the rows in the same order whatever the machine's
        // culture.
        foreach (IGrouping<string, FuzzCase> g in cases.GroupBy(key).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            yield return string.Format(CultureInfo.InvariantCulture, format, g.Key, g.Count(), g.Count(x => x.Rejected),
                Count(g, FuzzFinding.Crash), Count(g, FuzzFinding.Hang), Count(g, FuzzFinding.Unnamed),
                Count(g, FuzzFinding.ValidatesThenThrows), Count(g, FuzzFinding.ReadsOutside), g.Count(x => x.ThrowsAfterProblem > 0), Count(g, FuzzFinding.WrongExitCode));
        }
    }

    private static int Count(IEnumerable<FuzzCase> cases, FuzzFinding finding) => cases.Count(x => x.Finding == finding);
}
