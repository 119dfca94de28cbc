-- Internals of the binding layer, run once when a state is created. Returns a table of helpers
-- the C# side keeps in the registry. Bound C# members are closures of the layer's C helper, which raises
-- their failures as Lua errors once the .NET frames have returned.
local error, tostring, type, rawget, setmetatable = error, tostring, type, rawget, setmetatable
local traceback, getinfo, gethook, sethook, running =
  debug.traceback, debug.getinfo, debug.gethook, debug.sethook, coroutine.running

local M = {}

function M.traceback(msg)
  if type(msg) ~= "string" then msg = tostring(msg) end
  return traceback(msg, 2)
end

-- Raises msg in the running thread at its next instruction: the watchdog's hook runs in C#, and an error
-- cannot be raised across .NET frames, so a one-shot count hook raises it instead, in the script function
-- that was running. The hook it replaces comes back first: a Lua one as it was, the watchdog's
-- ("external hook") through M.rewatch.
function M.raise_soon(msg, level)
  local info = getinfo(level, "Sl")
  if info and info.currentline > 0 then msg = info.short_src .. ":" .. info.currentline .. ": " .. msg end
  local co = running()
  local hook, mask, count = gethook(co)
  -- A tail call: no instruction of this function runs after the hook is set.
  return sethook(co, function()
    if hook == "external hook" then M.rewatch(count)
    elseif hook then sethook(co, hook, mask, count)
    else sethook(co) end
    error(msg, 0)
  end, "", 1)
end

-- A message handler runs with hooks off when the error came from a hook, as the watchdog's do, so a stuck
-- handler could not be stopped: while a call is being stopped, handlers are passed over.
local raw_xpcall = xpcall
local guarded = setmetatable({}, { __mode = "k" })
function xpcall(f, handler, ...)
  if type(handler) ~= "function" then return raw_xpcall(f, handler, ...) end
  local g = guarded[handler]
  if g == nil then
    g = function(e)
      if M.stopping() then return e end
      return handler(e)
    end
    guarded[handler] = g
  end
  return raw_xpcall(f, g, ...)
end

-- A function known only as a value, for a log line.
function M.describe(f)
  local info = getinfo(f, "S")
  return "function at " .. info.short_src .. ":" .. info.linedefined
end

-- Metatable of a class's instances: field access (methods, properties, fields) is the C# index and
-- newindex functions.
function M.instance_meta(name, index, newindex, gc, eq, tostr)
  -- Hidden from getmetatable: a script calling __gc by hand would free an id another object then takes.
  return { __name = name, __index = index, __newindex = newindex, __gc = gc, __eq = eq, __tostring = tostr,
    __metatable = false }
end

-- A list's objects also answer # and integer keys from 1, so ipairs and numeric for loops walk them.
function M.list_meta(meta, len, element)
  local index = meta.__index
  meta.__len = len
  meta.__index = function(self, k)
    if type(k) == "number" then return element(self, k) end
    if type(index) == "function" then return index(self, k) end
    return index[k]
  end
  return meta
end

-- The class table holds static methods and constants as plain fields; static properties go
-- through the same index and newindex functions as instances.
function M.class_table(name, t, index, newindex)
  return setmetatable(t, { __index = index, __newindex = newindex, __tostring = function() return name end })
end

-- The script file reader comes before the standard searchers, so scripts load through the
-- system's file reader like the entry script does.
function M.install_searcher(loader)
  local searchers = package.searchers
  table.insert(searchers, 2, function(modname)
    local chunk, where = loader(modname)
    if chunk == nil then return where end
    return chunk, where
  end)
end

-- The system's own lookups are raw: a script's __index on _G or a table would otherwise run outside any watched
-- call, where nothing could stop it.
function M.lookup(name)
  local dot = name:find(".", 1, true)
  if dot == nil then return rawget(_G, name) end
  local t = rawget(_G, name:sub(1, dot - 1))
  if type(t) ~= "table" then return nil end
  return rawget(t, name:sub(dot + 1))
end

function M.typeof(class)
  if type(class) ~= "table" then error("typeof expects a class table", 2) end
  local t = rawget(class, "__type")
  if t == nil then error("typeof: not a bound class", 2) end
  return t
end

return M
