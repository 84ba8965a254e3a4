/*
 * Calls the exported fixtures from Lua and checks that arguments, results and object identity
 * survive the crossing. Most tests run a short script in a fresh LuaFixture and compare what Eval
 * returns; the rest set globals from C# or watch object counts and allocations. Plain Lua numbers
 * come back as double, so whole results are compared with values such as 5.0, and scripts join
 * several results into one string to check them together.
 */
namespace Morvane.Lua.Tests;

public sealed class WrapperTests
{
    /// <summary>
    /// Among the cases, a left-out optional argument takes its default (1 + 5 = 6), a surplus one
    /// is ignored, and enum values are plain numbers in Lua. The last case moves a point twice, so
    /// X goes from 1 to 3.
    /// </summary>
    [Theory]
    [InlineData("return Morvane.Counter.New(2):Add(3)", 5.0)]
    [InlineData("local c = Morvane.Counter.New() c.Value = 4 return c.Value", 4.0)]
    [InlineData("return Morvane.Counter.Make(7).Value", 7.0)]
    [InlineData("return Morvane.Counter.New():Sum(1)", 6.0)]
    [InlineData("return Morvane.Counter.New():Sum(1, 2)", 3.0)]
    [InlineData("return Morvane.Counter.New():Sum(1, 2, 99)", 3.0)]
    [InlineData("return Morvane.Tools.Twice(21)", 42.0)]
    [InlineData("return Morvane.Shade.Dark", 2.0)]
    [InlineData("return Morvane.Counter.New():Next(Morvane.Shade.Light)", 2.0)]
    [InlineData("return Morvane.LoudCounter.New(1):Add(2)", 3.0)]
    [InlineData("local c = Morvane.Counter.New() return c:Moved(c:Moved(Morvane.Point.New(1, 5))).X", 3.0)]
    public void CallsReachTheMembers(string code, double expected)
    {
        using var f = new LuaFixture();
        Assert.Equal(expected, f.Eval(code));
    }

    /// <summary>
    /// Describe(3.5) still reaches the int overload and drops the fraction, while Pick has a float
    /// overload to prefer for fractions. Number keys of a string dictionary turn into text: the
    /// lengths under '10', '20' and '30' are 2, 1 and 3, joined as "213". A colour table without a
    /// gets an alpha of 1.
    /// </summary>
    [Theory]
    [InlineData("return Morvane.Counter.New():Describe(3)", "int 3")]
    [InlineData("return Morvane.Counter.New():Describe('x')", "text x")]
    [InlineData("return Morvane.Counter.New():Describe(Morvane.Counter.New(8))", "counter 8")]
    [InlineData("return Morvane.Counter.New().Label", "counter")]
    [InlineData("return Morvane.LoudCounter.New(3):Shout()", "LOUD 3")]
    [InlineData("return Morvane.Tools.Inner.Where()", "inner")]
    [InlineData("return Morvane.Tools.Pick(3, 4)", "int 7")]
    [InlineData("return Morvane.Tools.Pick(0.25, 0.5)", "float 0.75")]
    [InlineData("return Morvane.Tools.Pick(1, 0.5)", "float 1.5")]
    [InlineData("return Morvane.Counter.New():Describe(3.5)", "int 3")]
    [InlineData("Morvane.Tools.Version = '2.0' return Morvane.Tools.Version", "2.0")]
    [InlineData("local ok, half = Morvane.Counter.New():TryHalf(9) return tostring(ok) .. ' ' .. half", "false 4")]
    [InlineData("return Morvane.Counter.New():Reverse('abc')", "cba")]
    [InlineData("return table.concat(Morvane.Counter.New():Doubled({1, 2, 3}), ',')", "2,4,6")]
    [InlineData("return table.concat(Morvane.Counter.New():Names({'a', 'b'}), ',')", "a,b")]
    [InlineData("local m = Morvane.Counter.New():Lengths({a = 'xyz', b = ''}) return m.a .. ',' .. m.b", "3,0")]
    [InlineData("local m = Morvane.Counter.New():Lengths({[10] = 'ab', [20] = 'c', [30] = 'def'}) return m['10'] .. m['20'] .. m['30']", "213")]
    [InlineData("local v = Morvane.Counter.New():Scale({x = 1, y = 2, z = 3}, 2) return v.x .. ',' .. v.y .. ',' .. v.z", "2,4,6")]
    [InlineData("local q = Morvane.Counter.New():Same({x = 0, y = 0, z = 0, w = 1}) return q.x .. ',' .. q.w", "0,1")]
    [InlineData("local c = Morvane.Counter.New():Darker({r = 1, g = 0.5, b = 0}) return c.r .. ',' .. c.g .. ',' .. c.a", "0.5,0.25,1")]
    [InlineData("local t = {} local s = '' Morvane.Counter.New():Each(3, function(i) s = s .. i end) return s", "123")]
    [InlineData("return tostring(Morvane.Counter.New():Apply(function(x) return x * 10 end, 4))", "40")]
    [InlineData("local c = Morvane.Counter.New(1) c:CallScript(function(me) me.Value = 9 end) return tostring(c.Value)", "9")]
    [InlineData("return type(Morvane.Point.New(1, 2))", "userdata")]
    public void ValuesCrossBothWays(string code, string expected)
    {
        using var f = new LuaFixture();
        Assert.Equal(expected, f.Eval(code));
    }

    [Fact]
    public void OneObjectIsOneLuaValue()
    {
        using var f = new LuaFixture();
        // Self returns the same C# object, which must map to the very same userdata. rawequal
        // rules out an equality metamethod, and the table lookup below needs the identity too,
        // since Lua keys userdata by reference.
        Assert.Equal(true, f.Eval("local c = Morvane.Counter.New() return rawequal(c, c:Self()) and c == c:Self()"));
        Assert.Equal(true, f.Eval("return Morvane.Counter.New():Nobody() == nil"));
        Assert.Equal(true, f.Eval("local c = Morvane.Counter.New() local t = {[c] = 1} return t[c:Self()] == 1"));
    }

    [Fact]
    public void ObjectsAreLetGoWhenLuaCollectsThem()
    {
        using var f = new LuaFixture();
        // The baseline is taken after registration, so the comparison covers the objects made by
        // the loop and nothing that was alive before it.
        var before = f.Lua.LiveObjects;
        f.Lua.DoString("for i = 1, 100 do Morvane.Counter.New(i) end");
        Assert.True(f.Lua.LiveObjects >= before + 100);
        // Two full collections, because Lua frees a userdata with a finalizer only in a cycle
        // after the finalizer has run.
        f.Lua.CollectGarbage();
        f.Lua.CollectGarbage();
        Assert.Equal(before, f.Lua.LiveObjects);
        // An object that a local still refers to has to survive the collection and stay usable.
        Assert.Equal(true, f.Eval("local c = Morvane.Counter.New(5) collectgarbage() return c:Self().Value == 5"));
    }

    [Fact]
    public void StructsKeepValueSemanticsAndChangesReachTheirLuaCopy()
    {
        using var f = new LuaFixture();
        // Moved works on a copy, so q is (2, 2) with the sum 4. Writing p.Y changes the value held
        // by p itself, which becomes (1, 10) with the sum 11.
        Assert.Equal("11 4", f.Eval("""
            local p = Morvane.Point.New(1, 2)
            local q = Morvane.Counter.New():Moved(p)
            p.Y = 10
            return p:Sum() .. ' ' .. q:Sum()
            """));
    }

    /// <summary>
    /// The cases sit around 2^53 = 9007199254740992, the end of the range in which a double holds
    /// each whole number. One more, 9007199254740993, has no double of its own.
    /// </summary>
    [Theory]
    [InlineData(9007199254740992L)]
    [InlineData(9007199254740993L)]
    [InlineData(-9007199254740993L)]
    [InlineData(long.MaxValue)]
    [InlineData(long.MinValue)]
    [InlineData(123L)]
    public void SixtyFourBitIntegersArriveExact(long value)
    {
        using var f = new LuaFixture();
        f.Lua.SetGlobal("v", value);
        f.Lua.DoString("r = Morvane.Counter.New():Echo(v)");
        Assert.Equal(value, f.Lua.Get<long>("r"));
        // Within this range, both ends included, the value is an ordinary Lua number. Outside it a
        // userdata carries the 64 bits, whether the value came from SetGlobal or as a method
        // result.
        var small = value is >= -(1L << 53) and <= 1L << 53;
        Assert.Equal(small ? "number" : "userdata", f.Eval("return type(r)"));
        Assert.Equal(small ? "number" : "userdata", f.Eval("return type(v)"));
    }

    [Fact]
    public void UnsignedBeyondSignedRangeStaysExact()
    {
        using var f = new LuaFixture();
        f.Lua.SetGlobal("u", ulong.MaxValue);
        // The value lies above long.MaxValue, so a route through a signed integer would show up as
        // -1 in the text.
        Assert.Equal(ulong.MaxValue.ToString(), f.Eval("return tostring(Morvane.Counter.New():EchoUnsigned(u))"));
        // The literal is rounded to a double when the script is compiled, so Echo receives a whole
        // number that it can accept. The check is therefore only that a result comes back, not
        // which digits it has.
        Assert.Equal(true, f.Eval("return Morvane.Counter.New():Echo(9007199254740993 + 0) ~= nil"));
    }

    [Fact]
    public void TheSameScriptFunctionGivesTheSameDelegate()
    {
        using var f = new LuaFixture();
        // A script can hand over the same function later and have it recognised, as when removing
        // a handler. A new function must yield another delegate, or IsKept would be true for both.
        Assert.Equal(true, f.Eval("""
            local c = Morvane.Counter.New()
            local function handler(i) end
            c:Keep(handler)
            return c:IsKept(handler) and not c:IsKept(function() end)
            """));
    }

    [Fact]
    public void DestroyedObjectsReadAsAbsent()
    {
        using var f = new LuaFixture();
        // Exists is false for nil and for a destroyed object, but true for 0, which is an ordinary
        // value in Lua.
        Assert.Equal(true, f.Eval("""
            local t = Morvane.Thing.New('a')
            local before = Morvane.Exists(t)
            t:Destroy()
            return before and not Morvane.Exists(t) and not Morvane.Exists(nil) and Morvane.Exists(0)
            """));
        // Destroyed before Lua sees it, so SetGlobal has to store nil and not a wrapper round a
        // dead object.
        var thing = new Thing("gone");
        thing.Destroy();
        f.Lua.SetGlobal("gone", thing);
        Assert.Equal(true, f.Eval("return gone == nil"));
    }

    [Fact]
    public void WrappedNumberCallsAllocateNothing()
    {
        using var f = new LuaFixture();
        f.Lua.DoString("c = Morvane.Counter.New() function Loop(n) for i = 1, n do c:Add(1) c:Sum(i, 2) end end");
        var loop = f.Lua.GetFunction("Loop")!;
        // A warm-up run: compiling the methods and filling caches allocate once, and that must
        // happen before the count is taken.
        loop.Call(1000);
        // The counter covers the current thread alone, so work on other test threads does not
        // disturb it. The difference includes the outer call to Loop as well as the 20000 wrapped
        // calls inside it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        loop.Call(10000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
