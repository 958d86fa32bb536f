/*
 * Checks FurnitureRelationMatcher by brute comparison. Each seed yields one plan through
 * RandomPlan, Reference works out the expected flag for each rule, and the matcher must agree with
 * its tabled argument both true and false. Reference depends on search order as well as on the
 * best score, so its slot order, candidate order and tie rule are part of what is being tested.
 */
using System.Globalization;
using static Quorel.Core.Tests.RulesFixtures;

namespace Quorel.Core.Tests;

/// <summary>
/// The matcher against a plain rendering of its search on many small random plans: every rule must get
/// the answer of the first assignment, in search order, that satisfies the most rules.
/// </summary>
public class FurnitureRelationSearchTests
{
    private static readonly FurnitureKind[] Kinds = { FurnitureKind.SingleBed, FurnitureKind.Nightstand, FurnitureKind.Wardrobe };

    /// <summary>
    /// Forty cases of 25 consecutive seeds cover seeds 0 to 999 without overlap.
    /// </summary>
    public static IEnumerable<object[]> Seeds() => Enumerable.Range(0, 40).Select(seed => new object[] { seed * 25 });

    [Theory]
    [MemberData(nameof(Seeds))]
    public void the_matcher_finds_the_first_best_assignment(int firstSeed)
    {
        for (var seed = firstSeed; seed < firstSeed + 25; seed++)
        {
            var grid = RandomPlan(seed);
            var rules = grid.Level.furnitureRelations!;
            var expected = Reference(grid, rules);
            foreach (var tabled in new[] { true, false })
            {
                // A fresh grid each way, so no cached answer is reused.
                var copy = new VellixGrid(grid.Level, grid.Cells, grid.Openings, grid.Furniture);
                // The constructor renumbers repeated and unnumbered items, so its list is replaced
                // by clones of the very items Reference judged.
                copy.Furniture.Clear();
                copy.Furniture.AddRange(grid.Furniture.Select(item => item.Clone()));
                for (var r = 0; r < rules.Count; r++)
                {
                    // A plan depends on its seed alone, so the seed in the message is enough to
                    // rebuild a failing case.
                    Assert.True(expected[r] == FurnitureRelationMatcher.IsSatisfied(copy, rules[r], tabled),
                        $"seed {seed} rule {r} ({rules[r].Key}, count {rules[r].count}) tabled {tabled}");
                }
            }
        }
    }

    private static VellixGrid RandomPlan(int seed)
    {
        // Draws are taken in the order written. Adding, removing or moving one gives other plans
        // for the same seeds.
        var random = new Random(seed);
        string[] drawing = { "111222", "111222", "111222", "111.22" };
        var level = Level("relation-search-" + seed, drawing);
        level.furnitureRelations = new List<FurnitureRelationRequirement>();
        var ruleCount = random.Next(1, 5);
        for (var i = 0; i < ruleCount; i++)
        {
            var toOpening = random.Next(6) == 0;
            // Upper bounds are exclusive: sourceNumber runs from -1 to 3 and count from 0 to 2.
            // The narrow ranges make rules compete for the same items.
            level.furnitureRelations.Add(new FurnitureRelationRequirement
            {
                roomId = random.Next(1, 3),
                sourceKind = Kinds[random.Next(Kinds.Length)],
                sourceNumber = random.Next(-1, 4),
                target = toOpening ? FurnitureRelationTarget.Opening : FurnitureRelationTarget.Furniture,
                targetKind = Kinds[random.Next(Kinds.Length)],
                openingKind = random.Next(2) == 0 ? OpeningKind.Door : OpeningKind.Window,
                targetNumber = random.Next(0, 4),
                targetRoomId = random.Next(-1, 3),
                metric = random.Next(5) == 0 ? FurnitureRelationMetric.Gap : FurnitureRelationMetric.Direction,
                matchSide = random.Next(2) == 0,
                side = (CompassDirection)random.Next(4),
                count = random.Next(0, 3),
                forbidden = random.Next(5) == 0,
            });
        }

        if (random.Next(4) == 0)
        {
            level.availableFurniture!.Remove(Kinds[random.Next(Kinds.Length)]);
        }

        var grid = Grid(level, drawing).With(
            Opening(V(3, random.Next(4)), OpeningKind.Door, 1),
            Opening(H(random.Next(6), 4), OpeningKind.Window, -1));
        var itemCount = random.Next(2, 9);
        for (var i = 0; i < itemCount; i++)
        {
            // Items are added without a placement check, so they may overlap, straddle rooms or
            // leave the sheet. The candidate filter has to drop those.
            grid.With(Item(Kinds[random.Next(Kinds.Length)], random.Next(6), random.Next(4), random.Next(2), random.Next(0, 4)));
        }

        return grid;
    }

    /// <summary>The search as plainly as it can be written: dictionaries, the public evaluation, no tables.</summary>
    private static bool[] Reference(VellixGrid grid, List<FurnitureRelationRequirement> rules)
    {
        var level = grid.Level;
        var slots = FurnitureRelationMatcher.Slots(rules, true);
        var candidates = slots.ToDictionary(slot => slot, slot => grid.Furniture
            .Where(item => item.kind == slot.kind && FurnitureRequirements.OwnerRoom(grid, item) == slot.roomId
                && level.CanUseFurniture(item.kind) && FurnitureGeometry.CanPlace(grid, item, out _, item))
            .ToList());
        // Slots with the fewest candidates come first, ties in ordinal order of their text, where
        // 10 precedes 2. This order decides which of several equally good assignments is met
        // first.
        var order = slots.OrderBy(slot => candidates[slot].Count).ThenBy(slot => string.Create(CultureInfo.InvariantCulture, $"({slot.roomId}, {slot.kind}, {slot.number})"), StringComparer.Ordinal).ToList();
        var groups = order.Select(slot => slots.Count(other => other.roomId == slot.roomId && other.kind == slot.kind)).ToList();
        var assignment = new Dictionary<(int roomId, FurnitureKind kind, int number), FurnitureData?>();
        var used = new HashSet<FurnitureData>(ReferenceEqualityComparer.Instance);
        var best = new bool[rules.Count];
        // Starting below zero lets the first complete assignment win even if it satisfies no rule.
        var bestCount = -1;

        // A slot assigned null counts as decided. A rule with source number -1 never does, because
        // no slot carries that number, so it stays possible until the end.
        bool Decided(FurnitureRelationRequirement rule) =>
            (rule.sourceNumber == 0 || assignment.ContainsKey(new(rule.roomId, rule.sourceKind, rule.sourceNumber)))
            && (rule.target != FurnitureRelationTarget.Furniture || rule.targetNumber == 0
                || assignment.ContainsKey(new(rule.targetRoomId, rule.targetKind, rule.targetNumber)));

        void Search(int depth)
        {
            if (bestCount == rules.Count)
            {
                return;
            }

            if (depth == order.Count)
            {
                var flags = rules.Select(rule => rule.Evaluate(grid, assignment)).ToArray();
                // Only a strictly better count replaces the best, so the first assignment found
                // wins a tie.
                if (flags.Count(flag => flag) > bestCount)
                {
                    bestCount = flags.Count(flag => flag);
                    best = flags;
                }

                return;
            }

            // Undecided rules are counted as if they will hold, which gives an upper bound. With
            // three rules, a best of 2 and one rule already failed, at most 2 remain, so the
            // branch is dropped.
            if (rules.Count(rule => !Decided(rule) || rule.Evaluate(grid, assignment)) <= bestCount)
            {
                return;
            }

            var slot = order[depth];
            // Items carrying the slot's own number are tried first, then the others, each time in
            // list order.
            foreach (var ownNumber in new[] { true, false })
            {
                foreach (var item in candidates[slot])
                {
                    if ((item.number == slot.number) != ownNumber || used.Contains(item))
                    {
                        continue;
                    }

                    used.Add(item);
                    assignment[slot] = item;
                    Search(depth + 1);
                    used.Remove(item);
                    if (bestCount == rules.Count)
                    {
                        assignment.Remove(slot);
                        return;
                    }
                }
            }

            // A slot may stay empty only when its group has more slots than candidates. One bed
            // for beds 1 and 2 lets either go without; with two beds an unused one is always left,
            // so no empty branch is needed.
            if (candidates[slot].Count < groups[depth])
            {
                assignment[slot] = null;
                Search(depth + 1);
            }

            // Callers further up must see this slot as undecided again before they try their next
            // item.
            assignment.Remove(slot);
        }

        Search(0);
        return best;
    }
}
