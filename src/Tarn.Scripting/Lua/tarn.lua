-- Internals of the binding layer, run once when a state is created. Returns a table of helpers
-- the C# side keeps in the registry. C functions never raise errors themselves (that would jump
-- over .NET frames): they return FAIL and a message, and the Lua wrappers below raise the error.
local error, tostring, type, rawget, setmetatable, load = error, tostring, type, rawget, setmetatable, load
local concat, traceback = table.concat, debug.traceback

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

-- Metatable of a class's instances. Methods come first (one table lookup); properties and fields
-- go through their raw C getter and setter.
function M.instance_meta(name, methods, getters, setters, gc, eq, tostr)
  local mt = { __name = name, __gc = gc, __eq = eq }
  mt.__index = function(self, k)
    local m = methods[k]
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then
      local r, e = g(self)
      if r == FAIL then error(e, 2) end
      return r
    end
    return nil
  end
  mt.__newindex = function(self, k, v)
    local s = setters[k]
    if s == nil then
      if getters[k] ~= nil then error("property '" .. tostring(k) .. "' of " .. name .. " is read-only", 2) end
      error(name .. " has no member '" .. tostring(k) .. "' to set", 2)
    end
    local r, e = s(self, v)
    if r == FAIL then error(e, 2) end
  end
  mt.__tostring = function(self)
    local r, e = tostr(self)
    if r == FAIL then error(e, 2) end
    return r
  end
  return mt
end

-- The class table holds static methods and constants as plain fields; static properties go
-- through the metatable.
function M.class_table(name, t, getters, setters)
  return setmetatable(t, {
    __index = function(_, k)
      local g = getters[k]
      if g == nil then return nil end
      local r, e = g()
      if r == FAIL then error(e, 2) end
      return r
    end,
    __newindex = function(_, k, v)
      local s = setters[k]
      if s == nil then error(name .. " has no static member '" .. tostring(k) .. "' to set", 2) end
      local r, e = s(v)
      if r == FAIL then error(e, 2) end
    end,
    __tostring = function() return name end,
  })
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
