/*
 * Pins the enumeration order of SlotMap and SlotSet, which follows their slots and not the time of
 * insertion. A removed key leaves its slot vacant, a new key takes the slot vacated last or else
 * is appended, and Clear drops the vacant slots. The fixed cases trace single rules on a few keys;
 * the random test replays the rules in a plain list with a stack of vacant positions and compares
 * the two.
 */
using Zezirevu.Collision2D;

namespace Zezirevu.Tests.Collision;

public class SlotContainerOrderTests
{
    [Fact]
    public void NewKeyTakesMostRecentlyVacatedSlotElseAppends()
    {
        var map = new SlotMap<string, int>();
        foreach (var k in new[] { "a", "b", "c", "d" })
        {
            map.Add(k, 0);
        }
        // b leaves slot 1 and d slot 3, so slot 3 is the next to be filled.
        map.Remove("b");
        map.Remove("d");
        map["e"] = 1; // takes d's slot (vacated last)
        map["f"] = 2; // takes b's slot
        map["g"] = 3; // appends
        map["a"] = 9; // a present key keeps its slot
        Assert.Equal(new[] { "a", "f", "c", "e", "g" }, map.Select(p => p.Key));
        Assert.Equal(9, map["a"]);
    }

    [Fact]
    public void MapKeepsVacatedSlotsWhenEmptiedButSetForgetsThem()
    {
        var map = new SlotMap<int, int>();
        var set = new SlotSet<int>();
        foreach (var k in new[] { 1, 2, 3 })
        {
            map.Add(k, k);
            set.Add(k);
        }
        // After the last removal the set starts again from slot 0, while the map still holds 0, 1
        // and 2 as vacant, with 2 on top.
        foreach (var k in new[] { 1, 2, 3 })
        {
            map.Remove(k);
            set.Remove(k);
        }
        foreach (var k in new[] { 7, 8, 9 })
        {
            map.Add(k, k);
            set.Add(k);
        }
        // The map refills its vacated slots newest first: 7 in 3's slot, 8 in 2's, 9 in 1's.
        Assert.Equal(new[] { 9, 8, 7 }, map.Select(p => p.Key));
        Assert.Equal(new[] { 7, 8, 9 }, set);
    }

    [Fact]
    public void ClearForgetsSlotsSoRefillEnumeratesInInsertionOrder()
    {
        var set = new SlotSet<long>();
        for (long k = 0; k < 100; k++)
        {
            set.Add(k * 7919);
        }
        // This leaves slot 1 vacant before the Clear; were it remembered, 5 would be sent to that
        // old slot instead of the first one.
        set.Remove(7919);
        set.Clear();
        var keys = new long[] { 5, -3, 1L << 40, 2 };
        foreach (var k in keys)
        {
            Assert.True(set.Add(k));
        }
        Assert.False(set.Add(5));
        Assert.Equal(keys, set);
    }

    [Fact]
    public void ChangingDuringEnumerationFails()
    {
        var map = new SlotMap<int, int> { };
        map.Add(1, 1);
        map.Add(2, 2);
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var p in map)
            {
                // Adding key 11 during the visit to key 1 is already a change; without the check
                // the loop would go on to visit entries it had added itself.
                map[p.Key + 10] = 0;
            }
        });
    }

    [Fact]
    public void DuplicateAddAndMissingKeyGiveClearErrors()
    {
        var map = new SlotMap<int, string>();
        map.Add(1, "x");
        Assert.Throws<ArgumentException>(() => map.Add(1, "y"));
        Assert.Throws<KeyNotFoundException>(() => map[2]);
        Assert.False(map.Remove(2));
    }

    /// <summary>Random operations against a plain list model of the slot rules.</summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void RandomOperationsMatchSlotModel(int seed, bool forgetWhenEmpty)
    {
        // The seed fixes the sequence of operations, so a failing row fails again at the same
        // step.
        var rng = new System.Random(seed);
        var map = new SlotMap<int, int>(forgetSlotsWhenEmpty: forgetWhenEmpty);
        // A null entry is a vacant slot; free holds the positions of those entries, the last
        // vacated on top.
        var slots = new List<(int Key, int Value)?>();
        var free = new Stack<int>();
        for (int step = 0; step < 20000; step++)
        {
            int key = rng.Next(300);
            int op = rng.Next(10);
            int at = slots.FindIndex(s => s is { } e && e.Key == key);
            if (op < 5)
            {
                // Using the step number as the value makes a missed overwrite visible in the
                // comparison.
                map[key] = step;
                if (at >= 0)
                {
                    slots[at] = (key, step);
                }
                else if (free.Count > 0)
                {
                    slots[free.Pop()] = (key, step);
                }
                else
                {
                    slots.Add((key, step));
                }
            }
            else if (op < 9)
            {
                Assert.Equal(at >= 0, map.Remove(key));
                if (at >= 0)
                {
                    slots[at] = null;
                    free.Push(at);
                    // Once the last key is gone, old positions must not be reused, so the list and
                    // the stack both restart.
                    if (forgetWhenEmpty && slots.All(s => s is null))
                    {
                        slots.Clear();
                        free.Clear();
                    }
                }
            }
            else if (rng.Next(50) == 0)
            {
                // Reached in about one step of 500, as op must be 9 and then a one in 50 draw must
                // hit.
                map.Clear();
                slots.Clear();
                free.Clear();
            }
            if (step % 97 == 0)
            {
                var expected = slots.Where(s => s is not null).Select(s => KeyValuePair.Create(s!.Value.Key, s.Value.Value));
                Assert.Equal(expected, map);
            }
        }
    }
}
