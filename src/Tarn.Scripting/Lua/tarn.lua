-- Internals of the binding layer, run once when a state is created. Returns a table of helpers
-- the C# side keeps in the registry. C functions never raise errors themselves (that would jump
-- over .NET frames): they return FAIL and a message, and the Lua wrappers below raise the error.
local error, tostring, type, rawget, setmetatable, load = error, tostring, type, rawget, setmetatable, load
local concat, traceback, getinfo, gethook, sethook, running =
  table.concat, debug.traceback, debug.getinfo, debug.gethook, debug.sethook, coroutine.running

local FAIL = setmetatable({}, { __tostring = function() return "binding failure" end, __metatable = false })

local M = { fail = FAIL }

function M.traceback(msg)
  if type(msg) ~= "string" then msg = tostring(msg) end
  return traceback(msg, 2)
end

-- Wrappers are generated once per shape: a fixed number of parameters (or -1 for any number),
-- with or without a result.
local makers = {}

local function source(nparams, returns)
  if nparams < 0 then
    return [[local FAIL, error = ...
local function check(r, ...)
  if r == FAIL then error((...), 2) end
  return r, ...
end
return function(f) return function(...) return check(f(...)) end end]]
  end
  local names = {}
  for i = 1, nparams do names[i] = "a" .. i end
  local args = concat(names, ", ")
  return "local FAIL, error = ...\nreturn function(f) return function(" .. args .. ")\n"
    .. "  local r, e = f(" .. args .. ")\n"
    .. "  if r == FAIL then error(e, 2) end\n"
    .. (returns and "  return r\n" or "")
    .. "end end"
end

function M.wrap(f, nparams, returns)
  local key = nparams * 2 + (returns and 1 or 0)
  local make = makers[key]
  if make == nil then
    make = load(source(nparams, returns), "=binding", "t")(FAIL, error)
    makers[key] = make
  end
  return make(f)
end

-- Raises msg in the running thread at its next instruction. Field access runs in C# (one native call,
-- no Lua call in between), and a failure there cannot raise across .NET frames: a one-shot count hook
-- raises it instead, in the script function that made the access. The hook it replaces comes back first:
-- a Lua one as it was, the watchdog's ("external hook") through M.rewatch.
function M.raise_soon(msg, level)
  -- By default level 2 is the C# metamethod, level 3 the script function that made the access.
  local info = getinfo(level or 3, "Sl")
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
  return {
    __name = name, __index = index, __newindex = newindex, __gc = gc, __eq = eq,
    __tostring = function(self)
      local r, e = tostr(self)
      if r == FAIL then error(e, 2) end
      return r
    end,
  }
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

function M.lookup(name)
  local dot = name:find(".", 1, true)
  if dot == nil then return _G[name] end
  local t = _G[name:sub(1, dot - 1)]
  if type(t) ~= "table" then return nil end
  return t[name:sub(dot + 1)]
end

function M.typeof(class)
  if type(class) ~= "table" then error("typeof expects a class table", 2) end
  local t = rawget(class, "__type")
  if t == nil then error("typeof: not a bound class", 2) end
  return t
end

return M
