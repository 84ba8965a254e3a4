namespace Morvane.Lua;

/// <summary>The Lua half of the binding, run once in every new machine.</summary>
internal static class Boot
{
    /// <summary>
    /// Returns the binding's helpers. C# functions cannot raise a Lua error themselves, so each one is wrapped in a
    /// small Lua function that raises when the C# side hands back the failure marker and a message.
    /// </summary>
    public const string Chunk = """
        local error, type, tostring, select, loadstring = error, type, tostring, select, loadstring
        local traceback, concat, gmatch = debug.traceback, table.concat, string.gmatch
        local yield = coroutine.yield
        local ERR = setmetatable({}, { __tostring = function() return "binding failure" end })
        local boot = { err = ERR }

        function boot.handler(e)
          if type(e) ~= "string" then e = tostring(e) end
          local text = traceback(e, 2)
          return text
        end

        -- One wrapper shape per count of results; each names the caller's line when it raises.
        local shapes = {}
        local function shape(k)
          local s = shapes[k]
          if s then return s end
          local n = k < 2 and 2 or k
          local names = {}
          for i = 1, n do names[i] = "r" .. i end
          local ret = k > 0 and ("return " .. concat(names, ", ", 1, k)) or ""
          s = loadstring("local f, ERR, error = ... return function(...) local " .. concat(names, ", ") ..
            " = f(...) if r1 == ERR then error(r2, 2) end " .. ret .. " end", "=binding")
          shapes[k] = s
          return s
        end

        function boot.wrap(f, results)
          return shape(results)(f, ERR, error)
        end

        function boot.index(members, getters, typename)
          return function(self, key)
            local m = members[key]
            if m ~= nil then return m end
            local g = getters[key]
            if g ~= nil then
              local v, e = g(self)
              if v == ERR then error(e, 2) end
              return v
            end
            error(typename .. " has no member '" .. tostring(key) .. "'", 2)
          end
        end

        function boot.newindex(setters, typename)
          return function(self, key, value)
            local s = setters[key]
            if s == nil then error(typename .. " has no settable member '" .. tostring(key) .. "'", 2) end
            local r, e = s(self, value)
            if r == ERR then error(e, 2) end
          end
        end

        function boot.find(name)
          local v = _G
          for part in gmatch(name, "[^%.]+") do
            local t = type(v)
            if t ~= "table" and t ~= "userdata" then return nil end
            v = v[part]
            if v == nil then return nil end
          end
          return v
        end

        -- Waits of a script task: the driver reads what the task yielded.
        function boot.waits(m)
          function m.Wait(seconds) return yield(1, seconds) end
          function m.WaitRealtime(seconds) return yield(2, seconds) end
          function m.WaitFrame() return yield(3) end
          function m.WaitEndOfFrame() return yield(4) end
        end

        return boot
        """;
}
