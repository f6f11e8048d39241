/*
 * Generates the script text that the parser benchmark feeds to both parsers. Four fixed lines come
 * first, then numbered statements cycling through ten shapes, then a six-line closing block. The
 * text depends only on the requested line count, so every run parses the same input.
 */
using System.Text;

namespace Korvessa.Bench;

/// <summary>A configuration-style script of 200 lines: value patches, helpers, conditions and loops.</summary>
public static class ScriptParseSample
{
    public static string Build(int lines = 200)
    {
        var text = new StringBuilder();
        int line = 0;
        void Add(FormattableString s)
        {
            // Invariant formatting keeps the decimal point whatever the machine's culture: n = 10
            // gives 1.10, not 1,10. Each call must pass exactly one line, because the counter
            // rises by one per call.
            text.Append(FormattableString.Invariant(s)).Append('\n');
            line++;
        }

        Add($"// balancing patch");
        Add($"using System.Math;");
        Add($"float Scale(float value, int level) {{ return value * (1.0f + level * 0.05f); }}");
        Add($"void Apply(string key, double amount) => Config.Set(key, amount);");
        int n = 0;
        // Six lines are held back for the closing block: with 200, the loop stops at 194 after 190
        // statements. Below 10 the fixed lines alone still make 10.
        while (line < lines - 6)
        {
            switch (n % 10)
            {
                case 0: Add($"GameController.Instance.modulators[\"dps\"] = {1 + n * 0.01:0.00};"); break;
                case 1: Add($"var unit{n} = Campaign.units[{n % 7}];"); break;
                // Uses the variable declared by the case before it: n = 12 refers to unit11.
                case 2: Add($"unit{n - 1}.damage = Scale(unit{n - 1}.damage, {n % 12});"); break;
                case 3: Add($"if (Level.index > {n % 20} && !Tutorial.running) {{ Apply(\"armor\", {n * 0.5:0.0}); }}"); break;
                case 4: Add($"$bonus{n} = Math.Max(0, {n} - Progress.meta) * 2 + (Level.section >> 1);"); break;
                case 5: Add($"for (int i = 0; i < {n % 9 + 1}; i++) {{ Shop.items[i].price *= 1.1; }}"); break;
                case 6: Add($"function pick{n} = (int k) => k % 2 == 0 ? \"even\" : \"odd\";"); break;
                case 7: Add($"Supplies.Add(new Supply(\"chest_{n}\", {n % 5}, {n * 60}));"); break;
                case 8: Add($"foreach (var card in Deck.cards) {{ if (card.rarity == Rarity.Rare) card.weight = {n % 4 + 1}; }}"); break;
                default: Add($"Ads.interstitialDelay = Level.index < {n % 30} ? 60 : 45; // pacing {n}"); break;
            }

            n++;
        }

        Add($"switch (Panel.name)");
        Add($"{{");
        Add($"    case \"A\": Apply(\"KillGains\", 1.5); break;");
        Add($"    default: Apply(\"KillGains\", 1.0); break;");
        Add($"}}");
        Add($"Log(\"patched \" + Level.index);");
        return text.ToString();
    }
}
