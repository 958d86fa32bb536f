using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Slot = (int roomId, Quorel.Core.FurnitureKind kind, int number);

namespace Quorel.Core;

/// <summary>
/// Judges the furniture relation rules of a level together. Item numbers are not binding labels: the
/// numbered places (slots) the rules name are filled with actual items, one item per place, so that as many
/// rules as possible hold at once; a rule is satisfied when the best assignment found satisfies it. The
/// answer is cached per plan grid and recomputed only when something the evaluation reads has changed.
/// </summary>
public static class FurnitureRelationMatcher
{
    /// <summary>Slot state: the slot has not been decided.</summary>
    internal const int NotAssigned = -2;

    /// <summary>Slot state: the slot was decided to stay empty.</summary>
    internal const int EmptySlot = -1;

    /// <summary>Slot state: the slot holds an item that is not on the plan.</summary>
    internal const int ForeignItem = -3;

    private static readonly ConditionalWeakTable<VellixGrid, Cache> Caches = new();

    private static readonly ConditionalWeakTable<VellixGrid, Cache>.CreateValueCallback CreateCacheCallback = CreateCache;

    /// <summary>
    /// Whether the rule holds in the plan. A rule of the level (the very object, or one with the same key and
    /// count) is judged jointly with all the level's relation rules; any other rule is judged alone.
    /// </summary>
    public static bool IsSatisfied(VellixGrid grid, FurnitureRelationRequirement rule) => IsSatisfied(grid, rule, tabledSearch: true);

    /// <summary>
    /// <see cref="IsSatisfied(VellixGrid, FurnitureRelationRequirement)"/>, with or without the search's state
    /// table. Both ways find the same assignment, so tests run the plain search to check the tabled one; an
    /// answer the grid has cached serves either way.
    /// </summary>
    internal static bool IsSatisfied(VellixGrid grid, FurnitureRelationRequirement rule, bool tabledSearch)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(rule);
        var relations = grid.Level.furnitureRelations;
        if (relations is not null)
        {
            var key = rule.Key;
            for (var i = 0; i < relations.Count; i++)
            {
                var candidate = relations[i];
                if (candidate is null)
                {
                    continue;
                }

                if (ReferenceEquals(candidate, rule)
                    || (candidate.count == rule.count && string.Equals(candidate.Key, key, StringComparison.Ordinal)))
                {
                    // Answered by position, not by key: two rules that differ only in their count share a key.
                    return SatisfiedKeys(grid, relations, tabledSearch)[i];
                }
            }
        }

        return SatisfiedKeys(grid, new[] { rule }, tabledSearch)[0];
    }

    /// <summary>
    /// The slots the rules name, in first-seen order without repeats: each rule's source slot when it names a
    /// source number, then its furniture target slot when it names a target number (for a forbidding rule
    /// only when includeForbiddenTargets is set).
    /// </summary>
    public static List<Slot> Slots(IEnumerable<FurnitureRelationRequirement?> rules, bool includeForbiddenTargets)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var slots = new List<Slot>();
        foreach (var rule in rules)
        {
            if (rule is null)
            {
                continue;
            }

            if (rule.sourceNumber > 0)
            {
                AddOnce(slots, rule.SourceSlot);
            }

            if (rule.target == FurnitureRelationTarget.Furniture && rule.targetNumber > 0
                && (includeForbiddenTargets || !rule.forbidden))
            {
                AddOnce(slots, rule.TargetSlot);
            }
        }

        return slots;
    }

    /// <summary>
    /// Per rule position, whether the rule holds under the best assignment. Served from the grid's cache when
    /// nothing the evaluation reads has changed since the last answer.
    /// </summary>
    private static bool[] SatisfiedKeys(VellixGrid grid, IReadOnlyList<FurnitureRelationRequirement?> rules, bool tabledSearch)
    {
        var cache = Caches.GetValue(grid, CreateCacheCallback);
        var builder = cache.Builder;
        builder.Clear();
        WriteSignature(builder, grid, rules);
        if (cache.Satisfied is not null && SignatureMatches(builder, cache.Signature))
        {
            return cache.Satisfied;
        }

        var satisfied = ComputeSatisfied(grid, rules, tabledSearch);
        cache.Signature = builder.ToString();
        cache.Satisfied = satisfied;
        return satisfied;
    }

    /// <summary>Branch-and-bound search for the assignment that satisfies the most rules; the first best found wins.</summary>
    private static bool[] ComputeSatisfied(VellixGrid grid, IReadOnlyList<FurnitureRelationRequirement?> rules, bool tabledSearch)
    {
        return new Search(new PlanFacts(grid), rules, tabledSearch).Run();
    }

    /// <summary>The answer the grid's cache holds (the same array until the next recomputation); for tests.</summary>
    internal static bool[]? CachedAnswer(VellixGrid grid) => Caches.TryGetValue(grid, out var cache) ? cache.Satisfied : null;

    /// <summary>Same length and the same characters one by one, without making a text of the builder.</summary>
    private static bool SignatureMatches(StringBuilder current, string? previous) =>
        previous is not null && current.Equals(previous.AsSpan());

    private static Cache CreateCache(VellixGrid grid) => new();

    private static void AddOnce(List<Slot> slots, Slot slot)
    {
        if (!slots.Contains(slot))
        {
            slots.Add(slot);
        }
    }

    /// <summary>Every input the evaluation reads, in a fixed order.</summary>
    private static void WriteSignature(StringBuilder builder, VellixGrid grid, IReadOnlyList<FurnitureRelationRequirement?> rules)
    {
        var level = grid.Level;
        Number(builder, level.width).Append(',');
        Number(builder, level.height).Append('|');

        var rooms = level.rooms;
        Number(builder, rooms?.Count ?? 0).Append(':');
        if (rooms is not null)
        {
            foreach (var room in rooms)
            {
                Number(builder, room?.id ?? -1).Append(',');
            }
        }

        var available = level.availableFurniture;
        builder.Append('|');
        Number(builder, available?.Count ?? -1).Append(':');
        if (available is not null)
        {
            foreach (var kind in available)
            {
                Number(builder, (int)kind).Append(',');
            }
        }

        var cells = grid.Cells;
        builder.Append('|');
        Number(builder, cells.Length).Append(':');
        foreach (var value in cells)
        {
            Number(builder, value).Append(',');
        }

        var buildable = level.buildableCells;
        builder.Append('|');
        Number(builder, buildable?.Length ?? -1).Append(':');
        if (buildable is not null)
        {
            foreach (var flag in buildable)
            {
                builder.Append(flag ? '1' : '0');
            }
        }

        var walls = level.fixedWalls;
        builder.Append('|');
        Number(builder, walls?.Count ?? -1).Append(':');
        if (walls is not null)
        {
            foreach (var wall in walls)
            {
                Edge(builder.Append('|'), wall);
            }
        }

        var fixedOpenings = level.fixedOpenings;
        builder.Append('|');
        Number(builder, fixedOpenings?.Count ?? -1).Append(':');
        if (fixedOpenings is not null)
        {
            foreach (var opening in fixedOpenings)
            {
                builder.Append('|');
                if (opening is not null)
                {
                    Edge(builder, opening.edge);
                }
            }
        }

        var furniture = grid.Furniture;
        builder.Append('|');
        Number(builder, furniture.Count).Append(':');
        foreach (var item in furniture)
        {
            builder.Append('|');
            if (item is null)
            {
                continue;
            }

            Number(builder, (int)item.kind).Append(',');
            Number(builder, item.x).Append(',');
            Number(builder, item.y).Append(',');
            Number(builder, item.quarterTurns).Append(',');
            Number(builder, item.number);
        }

        var openings = grid.Openings;
        builder.Append('|');
        Number(builder, openings.Count).Append(':');
        foreach (var opening in openings)
        {
            builder.Append('|');
            if (opening is null)
            {
                continue;
            }

            Number(builder, (int)opening.kind).Append(',');
            Edge(builder, opening.edge).Append(',');
            Number(builder, opening.ownerRoomId);
        }

        builder.Append('|');
        Number(builder, rules.Count).Append(':');
        foreach (var rule in rules)
        {
            builder.Append('|');
            if (rule is null)
            {
                continue;
            }

            builder.Append(rule.Key).Append(',');
            Number(builder, rule.count);
        }
    }

    private static StringBuilder Edge(StringBuilder builder, EdgePosition edge)
    {
        Number(builder, edge.x).Append(',');
        Number(builder, edge.y).Append(',');
        return builder.Append(edge.horizontal ? "True" : "False");
    }

    /// <summary>Invariant decimal, written straight into the builder.</summary>
    private static StringBuilder Number(StringBuilder builder, int value)
    {
        Span<char> digits = stackalloc char[11];
        value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        return builder.Append(digits[..written]);
    }

    /// <summary>
    /// "(2, DoubleBed, 1)": the text whose ordinal order breaks ties between equally constrained slots, written
    /// the same in every culture.
    /// </summary>
    internal static string SlotText(Slot slot) =>
        string.Create(CultureInfo.InvariantCulture, $"({slot.roomId}, {slot.kind}, {slot.number})");

    /// <summary>The one signature and answer kept per plan grid; dropped together with its grid.</summary>
    private sealed class Cache
    {
        public readonly StringBuilder Builder = new(1024);
        public string? Signature;
        public bool[]? Satisfied;
    }

    /// <summary>
    /// What the evaluation needs to know about each item of one plan state, worked out once: its owner room,
    /// whether the level offers its kind and whether it may stand where it is.
    /// </summary>
    internal sealed class PlanFacts
    {
        public PlanFacts(VellixGrid grid)
        {
            Grid = grid;
            Items = grid.Furniture.ToArray();
            Owner = new int[Items.Length];
            Usable = new bool[Items.Length];
            Placeable = new bool[Items.Length];
            var level = grid.Level;
            for (var i = 0; i < Items.Length; i++)
            {
                var item = Items[i];
                Owner[i] = FurnitureRequirements.OwnerRoom(grid, item);
                Usable[i] = item is not null && level.CanUseFurniture(item.kind);
                Placeable[i] = item is not null && FurnitureGeometry.CanPlace(grid, item, out _, item);
            }
        }

        public VellixGrid Grid { get; }

        public FurnitureData?[] Items { get; }

        public int[] Owner { get; }

        public bool[] Usable { get; }

        public bool[] Placeable { get; }

        /// <summary>The item's index on the plan by identity, or <see cref="ForeignItem"/>.</summary>
        public int IndexOf(FurnitureData item)
        {
            for (var i = 0; i < Items.Length; i++)
            {
                if (ReferenceEquals(Items[i], item))
                {
                    return i;
                }
            }

            return ForeignItem;
        }

        public int OwnerOf(int state, FurnitureData item) =>
            state >= 0 ? Owner[state] : FurnitureRequirements.OwnerRoom(Grid, item);

        /// <summary>The rule's targets on its side of the source item at index source, numbers not considered.</summary>
        public int TargetCount(FurnitureRelationRequirement rule, int source)
        {
            var sourceItem = Items[source]!;
            if (rule.target == FurnitureRelationTarget.Opening)
            {
                return rule.TargetCount(Grid, sourceItem, false);
            }

            var count = 0;
            for (var j = 0; j < Items.Length; j++)
            {
                var item = Items[j];
                if (item is not null && j != source && Placeable[j] && item.kind == rule.targetKind
                    && Owner[j] >= 0 && (rule.targetRoomId < 0 || Owner[j] == rule.targetRoomId)
                    && FurnitureRelationRequirement.OnSide(sourceItem, item.x, item.y, item.Width, item.Height, rule.side))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>One run of the branch-and-bound search over one plan state and one list of rules.</summary>
    private sealed class Search
    {
        private const sbyte Unknown = 0;
        private const sbyte Holds = 1;
        private const sbyte Fails = 2;

        private readonly PlanFacts plan;
        private readonly FurnitureRelationRequirement?[] rules;
        private readonly bool tabled;
        private readonly Slot[] slots;
        private readonly int[][] candidates;
        private readonly int[] groupSize;
        private readonly int[] assigned;
        private readonly bool[] used;

        // Per rule: the sorted positions of the source and target slots it reads (NoSlot when it reads none,
        // MissingSlot when it names one that no rule puts in the list), and its outcomes memoised by the
        // states of those two slots.
        private readonly int[] sourceSlot;
        private readonly int[] targetSlot;
        private readonly sbyte[][] outcomes;
        private readonly int[] targetStride;

        private readonly int[] sourceCodes;
        private readonly int[] targetCodes;

        private bool[] best;
        private int bestCount = -1;

        private const int NoSlot = -1;
        private const int MissingSlot = -3;

        public Search(PlanFacts plan, IReadOnlyList<FurnitureRelationRequirement?> rules, bool tabled)
        {
            this.plan = plan;
            this.tabled = tabled;
            this.rules = rules.ToArray();
            best = new bool[this.rules.Length];

            var named = Slots(this.rules, true);
            var candidateLists = new List<int>[named.Count];
            for (var s = 0; s < named.Count; s++)
            {
                var slot = named[s];
                var list = new List<int>();
                for (var i = 0; i < plan.Items.Length; i++)
                {
                    var item = plan.Items[i];
                    // The slot's number plays no part in who may fill it.
                    if (item is not null && item.kind == slot.kind && plan.Owner[i] == slot.roomId && plan.Usable[i]
                        && plan.Placeable[i])
                    {
                        list.Add(i);
                    }
                }

                candidateLists[s] = list;
            }

            // Fewest candidates first; ties by the ordinal order of the slot's text.
            var order = new int[named.Count];
            var texts = new string[named.Count];
            for (var s = 0; s < named.Count; s++)
            {
                order[s] = s;
                texts[s] = SlotText(named[s]);
            }

            Array.Sort(order, (left, right) =>
            {
                var byCount = candidateLists[left].Count.CompareTo(candidateLists[right].Count);
                return byCount != 0 ? byCount : string.CompareOrdinal(texts[left], texts[right]);
            });

            slots = new Slot[named.Count];
            candidates = new int[named.Count][];
            for (var s = 0; s < order.Length; s++)
            {
                slots[s] = named[order[s]];
                candidates[s] = candidateLists[order[s]].ToArray();
            }

            groupSize = new int[slots.Length];
            for (var s = 0; s < slots.Length; s++)
            {
                foreach (var other in slots)
                {
                    if (other.roomId == slots[s].roomId && other.kind == slots[s].kind)
                    {
                        groupSize[s]++;
                    }
                }
            }

            assigned = new int[slots.Length];
            Array.Fill(assigned, NotAssigned);
            var widest = candidates.Length == 0 ? 0 : candidates.Max(pool => pool.Length);
            sourceCodes = new int[widest + 1];
            targetCodes = new int[widest + 1];
            used = new bool[plan.Items.Length];

            sourceSlot = new int[this.rules.Length];
            targetSlot = new int[this.rules.Length];
            outcomes = new sbyte[this.rules.Length][];
            targetStride = new int[this.rules.Length];
            for (var r = 0; r < this.rules.Length; r++)
            {
                var rule = this.rules[r];
                sourceSlot[r] = rule is null || rule.sourceNumber == 0 ? NoSlot : PositionOf(rule.SourceSlot);
                targetSlot[r] = rule is null || !rule.ReadsTargetSlot ? NoSlot : PositionOf(rule.TargetSlot);
                var sourceStates = sourceSlot[r] >= 0 ? candidates[sourceSlot[r]].Length + 2 : 1;
                var targetStates = targetSlot[r] >= 0 ? candidates[targetSlot[r]].Length + 2 : 1;
                targetStride[r] = targetStates;
                outcomes[r] = new sbyte[sourceStates * targetStates];
            }
        }

        public bool[] Run()
        {
            if (!tabled || !TryRunTabled())
            {
                Visit(0);
            }

            return best;
        }

        // The branch-and-bound search keeps the first assignment, in its order of trying, that satisfies the
        // most rules. The tabled run finds that very assignment without trying every branch: it first works out,
        // per search state, the most rules the rest of the search can still satisfy (states repeat a lot, since
        // a state is just the items used so far and the places rules still wait on), then walks the search order
        // once, taking at each place the first choice that keeps the best total reachable.

        /// <summary>Largest table key parts: slots whose codes are packed, six bits each, into one number.</summary>
        private const int MaxPackedSlots = 10;

        private const int MaxPackedCode = 63;

        private Dictionary<(int depth, ulong used, ulong pending), int>? table;
        private int[][]? decidedAt;
        private int[][]? pendingAt;
        private ulong[]? relevantItems;
        private int[]? itemBit;

        /// <summary>The tabled run; false (nothing done) when the search is too wide to key its states compactly.</summary>
        private bool TryRunTabled()
        {
            if (slots.Length > MaxPackedSlots || candidates.Any(pool => pool.Length + 1 > MaxPackedCode))
            {
                return false;
            }

            // One bit per item that can fill a place.
            itemBit = new int[plan.Items.Length];
            Array.Fill(itemBit, -1);
            var bits = 0;
            foreach (var pool in candidates)
            {
                foreach (var item in pool)
                {
                    if (itemBit[item] < 0)
                    {
                        if (bits == 64)
                        {
                            return false;
                        }

                        itemBit[item] = bits++;
                    }
                }
            }

            // A rule is decided at the last of its places in search order; rules without places are fixed.
            var lastSlot = new int[rules.Length];
            var decided = new List<int>[slots.Length];
            for (var d = 0; d < slots.Length; d++)
            {
                decided[d] = new List<int>();
            }

            for (var r = 0; r < rules.Length; r++)
            {
                lastSlot[r] = Math.Max(sourceSlot[r], targetSlot[r]);
                if (lastSlot[r] >= 0)
                {
                    decided[lastSlot[r]].Add(r);
                }
            }

            decidedAt = decided.Select(list => list.ToArray()).ToArray();
            // At depth d the decided places that rules decided later still read, and the items that later
            // places may still take.
            pendingAt = new int[slots.Length + 1][];
            relevantItems = new ulong[slots.Length + 1];
            for (var d = 0; d <= slots.Length; d++)
            {
                var pending = new SortedSet<int>();
                for (var r = 0; r < rules.Length; r++)
                {
                    if (lastSlot[r] < d)
                    {
                        continue;
                    }

                    if (sourceSlot[r] >= 0 && sourceSlot[r] < d)
                    {
                        pending.Add(sourceSlot[r]);
                    }

                    if (targetSlot[r] >= 0 && targetSlot[r] < d)
                    {
                        pending.Add(targetSlot[r]);
                    }
                }

                pendingAt[d] = pending.ToArray();
                for (var later = d; later < slots.Length; later++)
                {
                    foreach (var item in candidates[later])
                    {
                        relevantItems[d] |= 1UL << itemBit[item];
                    }
                }
            }

            table = new Dictionary<(int, ulong, ulong), int>();
            var total = BestFrom(0, 0UL);

            // Walk the search order once, keeping the best total reachable at every place.
            var usedMask = 0UL;
            for (var depth = 0; depth < slots.Length; depth++)
            {
                var target = total;
                var chosen = false;
                var pool = candidates[depth];
                for (var pass = 0; pass < 2 && !chosen; pass++)
                {
                    for (var c = 0; c < pool.Length && !chosen; c++)
                    {
                        var item = pool[c];
                        if (!IsOption(depth, c, pass) || (usedMask & (1UL << itemBit[item])) != 0)
                        {
                            continue;
                        }

                        assigned[depth] = c;
                        used[item] = true;
                        var value = Gain(depth) + BestFrom(depth + 1, usedMask | (1UL << itemBit[item]));
                        if (value == target)
                        {
                            usedMask |= 1UL << itemBit[item];
                            total = value - Gain(depth);
                            chosen = true;
                        }
                        else
                        {
                            used[item] = false;
                        }
                    }
                }

                if (!chosen)
                {
                    // Only an empty place can keep the best total.
                    assigned[depth] = EmptySlot;
                    total -= Gain(depth);
                }
            }

            var flags = new bool[rules.Length];
            for (var r = 0; r < rules.Length; r++)
            {
                flags[r] = Evaluate(r);
            }

            best = flags;
            bestCount = flags.Count(flag => flag);
            return true;
        }

        /// <summary>Whether candidate c is tried in the given pass at depth: its own number first, all others after.</summary>
        private bool IsOption(int depth, int c, int pass) =>
            (plan.Items[candidates[depth][c]]!.number == slots[depth].number) == (pass == 0);

        /// <summary>Rules decided by the place at depth that hold with the places as assigned now.</summary>
        private int Gain(int depth)
        {
            var gain = 0;
            foreach (var r in decidedAt![depth])
            {
                if (Evaluate(r))
                {
                    gain++;
                }
            }

            return gain;
        }

        /// <summary>
        /// The most rules decided at depth or later that some completion can satisfy, given the places before
        /// depth as assigned now and usedMask the items they took.
        /// </summary>
        private int BestFrom(int depth, ulong usedMask)
        {
            if (depth == slots.Length)
            {
                return 0;
            }

            var pending = 0UL;
            foreach (var slot in pendingAt![depth])
            {
                pending = (pending << 6) | (uint)CurrentCode(slot);
            }

            var key = (depth, usedMask & relevantItems![depth], pending);
            if (table!.TryGetValue(key, out var known))
            {
                return known;
            }

            // No completion satisfies more than the later rules that can still hold one by one.
            var ceiling = 0;
            for (var d = depth; d < slots.Length; d++)
            {
                foreach (var r in decidedAt![d])
                {
                    if (CanStillHold(r, depth))
                    {
                        ceiling++;
                    }
                }
            }

            var most = ceiling == 0 ? 0 : -1;
            var pool = candidates[depth];
            for (var c = 0; c < pool.Length && most < ceiling; c++)
            {
                var item = pool[c];
                var bit = 1UL << itemBit![item];
                if ((usedMask & bit) != 0)
                {
                    continue;
                }

                assigned[depth] = c;
                used[item] = true;
                most = Math.Max(most, Gain(depth) + BestFrom(depth + 1, usedMask | bit));
                used[item] = false;
            }

            if (pool.Length < groupSize[depth] && most < ceiling)
            {
                assigned[depth] = EmptySlot;
                most = Math.Max(most, Gain(depth) + BestFrom(depth + 1, usedMask));
            }

            assigned[depth] = NotAssigned;
            table[key] = most;
            return most;
        }

        private void Visit(int depth)
        {
            var ruleCount = rules.Length;
            if (bestCount == ruleCount)
            {
                return;
            }

            if (depth == slots.Length)
            {
                var sum = 0;
                for (var r = 0; r < ruleCount; r++)
                {
                    if (Evaluate(r))
                    {
                        sum++;
                    }
                }

                if (sum <= bestCount)
                {
                    return;
                }

                bestCount = sum;
                var flags = new bool[ruleCount];
                for (var r = 0; r < ruleCount; r++)
                {
                    flags[r] = Evaluate(r);
                }

                best = flags;
                return;
            }

            // Bound: the rules that some completion of this branch could still satisfy. Decided rules count
            // when they hold now; an undecided one when some still unused candidate (or an empty place, where
            // one may stay empty) makes it hold. Never below the true best of the branch, so what is pruned
            // could not have beaten the best found so far, and the first best found still wins.
            var possible = 0;
            for (var r = 0; r < ruleCount; r++)
            {
                if (CanStillHold(r, depth))
                {
                    possible++;
                }
            }

            if (possible <= bestCount)
            {
                return;
            }

            var slot = slots[depth];
            var pool = candidates[depth];
            for (var pass = 0; pass < 2; pass++)
            {
                // First the items that already carry the slot's number, then all the others.
                var ownNumber = pass == 0;
                for (var c = 0; c < pool.Length; c++)
                {
                    var item = pool[c];
                    if ((plan.Items[item]!.number == slot.number) != ownNumber || used[item])
                    {
                        continue;
                    }

                    used[item] = true;
                    assigned[depth] = c;
                    Visit(depth + 1);
                    used[item] = false;
                    if (bestCount == ruleCount)
                    {
                        assigned[depth] = NotAssigned;
                        return;
                    }
                }
            }

            // With fewer candidates than slots of its room and kind, some slot of the group must stay empty.
            if (pool.Length < groupSize[depth])
            {
                assigned[depth] = EmptySlot;
                Visit(depth + 1);
            }

            assigned[depth] = NotAssigned;
        }

        /// <summary>
        /// Whether some completion of the current branch could make the rule hold. Slots are decided in sorted
        /// order, so a slot at or beyond depth is still open; a slot the rules name but the list lacks never
        /// changes its (undecided) state.
        /// </summary>
        private bool CanStillHold(int r, int depth)
        {
            if (rules[r] is null)
            {
                return false;
            }

            var source = sourceSlot[r];
            var target = targetSlot[r];
            var sourceOpen = source >= depth;
            var targetOpen = target >= depth;
            if (!sourceOpen && !targetOpen)
            {
                return Evaluate(r, CurrentCode(source), CurrentCode(target));
            }

            if (sourceOpen && targetOpen && source == target)
            {
                // One place read as both source and target.
                var count = OpenCodes(source, sourceCodes);
                for (var i = 0; i < count; i++)
                {
                    if (Evaluate(r, sourceCodes[i], sourceCodes[i]))
                    {
                        return true;
                    }
                }

                return false;
            }

            var sourceCount = sourceOpen ? OpenCodes(source, sourceCodes) : Current(source, sourceCodes);
            var targetCount = targetOpen ? OpenCodes(target, targetCodes) : Current(target, targetCodes);
            for (var i = 0; i < sourceCount; i++)
            {
                var sourceItem = sourceOpen ? ItemOf(source, sourceCodes[i]) : -1;
                for (var j = 0; j < targetCount; j++)
                {
                    // Two open places never share one item.
                    if (sourceItem >= 0 && targetOpen && sourceItem == ItemOf(target, targetCodes[j]))
                    {
                        continue;
                    }

                    if (Evaluate(r, sourceCodes[i], targetCodes[j]))
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        /// <summary>
        /// Writes the codes an open slot may still take (each unused candidate, and empty where the slot may
        /// stay empty) and answers how many.
        /// </summary>
        private int OpenCodes(int slot, int[] codes)
        {
            var pool = candidates[slot];
            var count = 0;
            for (var c = 0; c < pool.Length; c++)
            {
                if (!used[pool[c]])
                {
                    codes[count++] = c + 2;
                }
            }

            if (pool.Length < groupSize[slot])
            {
                codes[count++] = 1;
            }

            return count;
        }

        private int Current(int slot, int[] codes)
        {
            codes[0] = CurrentCode(slot);
            return 1;
        }

        private bool Evaluate(int r) => Evaluate(r, CurrentCode(sourceSlot[r]), CurrentCode(targetSlot[r]));

        /// <summary>The rule's outcome with its two slots in the given states, memoised for this plan state.</summary>
        private bool Evaluate(int r, int sourceCode, int targetCode)
        {
            var rule = rules[r];
            if (rule is null)
            {
                return false;
            }

            var memo = outcomes[r];
            var at = sourceCode * targetStride[r] + targetCode;
            var known = memo[at];
            if (known != Unknown)
            {
                return known == Holds;
            }

            var sourceState = StateOf(sourceSlot[r], sourceCode);
            var targetState = StateOf(targetSlot[r], targetCode);
            var target = targetState >= 0 ? plan.Items[targetState] : null;
            var holds = rule.Evaluate(plan, sourceState, targetState, target);
            memo[at] = holds ? Holds : Fails;
            return holds;
        }

        /// <summary>Memo code of a slot's current state: 0 undecided (or no slot), 1 empty, 2 + candidate position.</summary>
        private int CurrentCode(int slot)
        {
            if (slot < 0)
            {
                return 0;
            }

            var current = assigned[slot];
            return current switch
            {
                NotAssigned => 0,
                EmptySlot => 1,
                _ => current + 2,
            };
        }

        private int StateOf(int slot, int code) => code switch
        {
            0 => NotAssigned,
            1 => EmptySlot,
            _ => candidates[slot][code - 2],
        };

        private int ItemOf(int slot, int code) => code >= 2 ? candidates[slot][code - 2] : -1;

        private int PositionOf(Slot slot)
        {
            for (var s = 0; s < slots.Length; s++)
            {
                if (slots[s] == slot)
                {
                    return s;
                }
            }

            return MissingSlot;
        }
    }
}
