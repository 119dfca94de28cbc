-- A .proto text compiler for pb: proto2 and proto3 files (messages, nested types, enums, oneofs, maps, groups,
-- optional, packed and default options, imports read through the game's file reader) into binary descriptor sets.
-- protoc:load(text[, name]) compiles and loads into pb; protoc.new() makes a compiler of its own; p:compile(text)
-- gives the bytes; p:loadfile(name) and p:compilefile(name) read the file. Extensions, services and custom options
-- are passed over.
local read = ...
local pb = require "pb"
local char, concat, error, tonumber, tostring, ipairs, pairs, setmetatable, pcall, select =
  string.char, table.concat, error, tonumber, tostring, ipairs, pairs, setmetatable, pcall, select

local SCALARS = {
  double = 1, float = 2, int64 = 3, uint64 = 4, int32 = 5, fixed64 = 6, fixed32 = 7, bool = 8, string = 9,
  bytes = 12, uint32 = 13, sfixed32 = 15, sfixed64 = 16, sint32 = 17, sint64 = 18,
}
local MESSAGE, ENUM = 11, 14
local LABELS = { optional = 1, required = 2, repeated = 3 }

-- ----- the wire format of descriptors -----

local function varint(n)
  local out = {}
  repeat
    local b = n & 0x7f
    n = n >> 7
    out[#out + 1] = char(n ~= 0 and (b | 0x80) or b)
  until n == 0
  return concat(out)
end

local function int_field(number, v) return varint(number << 3) .. varint(v) end
local function bytes_field(number, s) return varint(number << 3 | 2) .. varint(#s) .. s end

-- ----- the text -----

local function lexer(text, name)
  local list, pos, line, n = {}, 1, 1, #text
  local function fail(msg) error(("%s:%d: %s"):format(name, line, msg), 0) end
  while pos <= n do
    local c = text:sub(pos, pos)
    if c == "\n" then line, pos = line + 1, pos + 1
    elseif c:match("%s") then pos = pos + 1
    elseif text:sub(pos, pos + 1) == "//" then pos = (text:find("\n", pos, true) or n + 1)
    elseif text:sub(pos, pos + 1) == "/*" then
      local e = text:find("*/", pos + 2, true) or fail("a comment without its end")
      for _ in text:sub(pos, e):gmatch("\n") do line = line + 1 end
      pos = e + 2
    elseif c == '"' or c == "'" then
      local buf, i = {}, pos + 1
      while true do
        local d = text:sub(i, i)
        if d == "" or d == "\n" then fail("a string without its end") end
        if d == c then break end
        if d == "\\" then
          local e = text:sub(i + 1, i + 1)
          local map = { n = "\n", t = "\t", r = "\r", a = "\a", b = "\b", f = "\f", v = "\v", ["\\"] = "\\", ["'"] = "'", ['"'] = '"' }
          if map[e] then buf[#buf + 1], i = map[e], i + 2
          elseif e == "x" or e == "X" then
            local h = text:match("^%x%x?", i + 2) or fail("a bad \\x escape")
            buf[#buf + 1], i = char(tonumber(h, 16)), i + 2 + #h
          elseif e:match("%d") then
            local o = text:match("^[0-7][0-7]?[0-7]?", i + 1)
            buf[#buf + 1], i = char(tonumber(o, 8) & 0xff), i + 1 + #o
          else fail("a bad escape \\" .. e) end
        else
          buf[#buf + 1], i = d, i + 1
        end
      end
      list[#list + 1] = { "string", concat(buf), line }
      pos = i + 1
    elseif c:match("[%a_]") or (c == "." and text:sub(pos + 1, pos + 1):match("[%a_]")) then
      local word = text:match("^%.?[%a_][%w_%.]*", pos)
      list[#list + 1] = { "name", word, line }
      pos = pos + #word
    elseif c:match("%d") or (c == "-" and text:sub(pos + 1, pos + 1):match("[%d%.i]")) or (c == "." and text:sub(pos + 1, pos + 1):match("%d")) then
      local word = text:match("^%-?0[xX]%x+", pos) or text:match("^%-?[%d%.]+[eE][%+%-]?%d+", pos)
        or text:match("^%-?[%d%.]+", pos) or text:match("^%-?inf", pos) or text:match("^%-?nan", pos)
      list[#list + 1] = { "number", word, line }
      pos = pos + #word
    elseif c:match("[{}%[%]<>;=,()]") then
      list[#list + 1] = { c, c, line }
      pos = pos + 1
    else
      fail("unexpected '" .. c .. "'")
    end
  end
  return list
end

local P = {}
P.__index = P

function P:fail(msg)
  local t = self.list[self.pos] or self.list[#self.list]
  error(("%s:%d: %s"):format(self.name, t and t[3] or 1, msg), 0)
end

function P:peek(k) local t = self.list[self.pos + (k or 0)] return t and t[1], t and t[2] end

function P:take(kind, what)
  local t = self.list[self.pos]
  if not t or t[1] ~= kind then self:fail((what or ("'" .. kind .. "'")) .. " expected") end
  self.pos = self.pos + 1
  return t[2]
end

function P:accept(kind, value)
  local k, v = self:peek()
  if k == kind and (value == nil or v == value) then self.pos = self.pos + 1 return true end
  return false
end

function P:constant()
  local k, v = self:peek()
  if k == "string" or k == "number" or k == "name" then self.pos = self.pos + 1 return v, k end
  self:fail("a constant expected")
end

-- Skips a balanced { ... } block (services, extensions).
function P:skip_block()
  self:take("{")
  local depth = 1
  while depth > 0 do
    local k = self:peek()
    if not k then self:fail("'}' expected") end
    if k == "{" then depth = depth + 1 elseif k == "}" then depth = depth - 1 end
    self.pos = self.pos + 1
  end
end

function P:skip_statement()
  while not self:accept(";") do
    if not self:peek() then self:fail("';' expected") end
    if self:peek() == "{" then self:skip_block() return end
    self.pos = self.pos + 1
  end
end

-- [name = value, ...] after a field: packed, default; the rest is passed over.
function P:field_options(field)
  if not self:accept("[") then return end
  repeat
    local name
    if self:accept("(") then
      -- A custom option: (name).path = value, passed over.
      self:take("name", "an option name")
      self:take(")")
      if self:peek() == "name" then self.pos = self.pos + 1 end
    else
      name = self:take("name", "an option name")
    end
    self:take("=")
    local value, kind = self:constant()
    if name == "packed" then field.packed = value == "true"
    elseif name == "default" then field.default, field.default_kind = value, kind end
  until not self:accept(",")
  self:take("]")
end

local function camel(name)
  return (name:gsub("^%l", string.upper):gsub("_(%w)", string.upper))
end

local GROUP = 10

function P:field(msg, label)
  local k, typename = self:peek()
  local field = { label = label }
  if typename == "group" and self:peek(1) == "name" then
    -- A group: a nested type of that name, and a field of the name in lower case.
    self.pos = self.pos + 1
    local group = { name = self:take("name", "a group name"), fields = {}, messages = {}, enums = {}, oneofs = {} }
    self:take("=")
    field.number = tonumber(self:take("number", "a field number"))
    field.name, field.typename, field.group = group.name:lower(), group.name, true
    self:field_options(field)
    self:body(group)
    msg.messages[#msg.messages + 1] = group
    msg.fields[#msg.fields + 1] = field
    return field
  end
  if typename == "map" and self:peek(1) == "<" then
    self.pos = self.pos + 2
    local key = self:take("name", "a key type")
    self:take(",")
    local value = self:take("name", "a value type")
    self:take(">")
    field.name = self:take("name", "a field name")
    self:take("=")
    field.number = tonumber(self:take("number", "a field number"))
    self:field_options(field)
    self:take(";")
    local entry = { name = camel(field.name) .. "Entry", fields = {}, messages = {}, enums = {}, oneofs = {}, map_entry = true }
    entry.fields[1] = { name = "key", number = 1, label = "optional", typename = key }
    entry.fields[2] = { name = "value", number = 2, label = "optional", typename = value }
    msg.messages[#msg.messages + 1] = entry
    field.label, field.typename = "repeated", entry.name
    msg.fields[#msg.fields + 1] = field
    return field
  end
  if k ~= "name" then self:fail("a field type expected") end
  self.pos = self.pos + 1
  field.typename = typename
  field.name = self:take("name", "a field name")
  self:take("=")
  field.number = tonumber(self:take("number", "a field number"))
  if not field.number or field.number < 1 or field.number > 536870911 then self:fail("a field number out of range") end
  self:field_options(field)
  self:take(";")
  msg.fields[#msg.fields + 1] = field
  return field
end

function P:enum()
  local e = { name = self:take("name", "an enum name"), values = {} }
  self:take("{")
  while not self:accept("}") do
    local _, word = self:peek()
    if word == "option" or word == "reserved" then self:skip_statement()
    elseif self:accept(";") then
    else
      local name = self:take("name", "an enum value")
      self:take("=")
      local number = tonumber(self:take("number", "an enum number"))
      if not number then self:fail("a bad enum number") end
      if self:peek() == "[" then self:field_options({}) end
      self:take(";")
      e.values[#e.values + 1] = { name = name, number = number }
    end
  end
  return e
end

function P:message()
  local msg = { name = self:take("name", "a message name"), fields = {}, messages = {}, enums = {}, oneofs = {} }
  self:body(msg)
  return msg
end

function P:body(msg)
  self:take("{")
  while not self:accept("}") do
    local k, word = self:peek()
    if k == ";" then self.pos = self.pos + 1
    elseif word == "message" then self.pos = self.pos + 1 msg.messages[#msg.messages + 1] = self:message()
    elseif word == "enum" then self.pos = self.pos + 1 msg.enums[#msg.enums + 1] = self:enum()
    elseif word == "option" or word == "reserved" or word == "extensions" then self:skip_statement()
    elseif word == "extend" then self.pos = self.pos + 2 self:skip_block()
    elseif word == "oneof" then
      self.pos = self.pos + 1
      msg.oneofs[#msg.oneofs + 1] = self:take("name", "a oneof name")
      local index = #msg.oneofs - 1
      self:take("{")
      while not self:accept("}") do
        if self:peek(0) == "name" and select(2, self:peek()) == "option" then self:skip_statement()
        else self:field(msg, "optional").oneof = index end
      end
    elseif LABELS[word] then
      self.pos = self.pos + 1
      local field = self:field(msg, word)
      if word == "optional" and self.syntax == "proto3" then field.proto3_optional = true end
    else
      if self.syntax ~= "proto3" then self:fail("a label expected") end
      self:field(msg, "optional")
    end
  end
end

function P:file()
  local f = { syntax = "proto2", imports = {}, messages = {}, enums = {} }
  self.syntax = "proto2"
  while self:peek() do
    local _, word = self:peek()
    if self:accept(";") then
    elseif word == "syntax" or word == "edition" then
      self.pos = self.pos + 1
      self:take("=")
      f.syntax = self:take("string", "a syntax")
      if f.syntax ~= "proto2" and f.syntax ~= "proto3" then self:fail("syntax proto2 or proto3 expected") end
      self.syntax = f.syntax
      self:take(";")
    elseif word == "package" then
      self.pos = self.pos + 1
      f.package = self:take("name", "a package name")
      self:take(";")
    elseif word == "import" then
      self.pos = self.pos + 1
      self:accept("name", "public")
      self:accept("name", "weak")
      f.imports[#f.imports + 1] = self:take("string", "a file name")
      self:take(";")
    elseif word == "option" then self:skip_statement()
    elseif word == "message" then self.pos = self.pos + 1 f.messages[#f.messages + 1] = self:message()
    elseif word == "enum" then self.pos = self.pos + 1 f.enums[#f.enums + 1] = self:enum()
    elseif word == "service" or word == "extend" then self.pos = self.pos + 2 self:skip_block()
    else self:fail("a message, enum or option expected") end
  end
  return f
end

-- ----- names -----

local function collect(types, prefix, list, kind)
  for _, t in ipairs(list) do
    local full = prefix .. "." .. t.name
    types[full] = kind
    t.full = full
    if kind == "message" then
      collect(types, full, t.messages, "message")
      collect(types, full, t.enums, "enum")
    end
  end
end

-- A name is looked for in the scope and then in each enclosing one, as protoc does.
local function resolve(types, scope, name)
  if name:sub(1, 1) == "." then return types[name] and name end
  while true do
    local full = scope .. "." .. name
    if types[full] then return full end
    if scope == "" then return nil end
    scope = scope:match("^(.*)%.[^%.]*$") or ""
  end
end

-- ----- descriptors -----

local function field_bytes(f, types, scope, syntax, fail)
  local out = { bytes_field(1, f.name), int_field(3, f.number), int_field(4, LABELS[f.label]) }
  local scalar = SCALARS[f.typename]
  if scalar then
    out[#out + 1] = int_field(5, scalar)
  else
    local full = resolve(types, scope, f.typename) or fail("type " .. f.typename .. " is not defined")
    out[#out + 1] = int_field(5, f.group and GROUP or types[full] == "enum" and ENUM or MESSAGE)
    out[#out + 1] = bytes_field(6, full)
  end
  if f.default ~= nil then
    if f.default_kind == "string" and f.typename == "bytes" then
      out[#out + 1] = bytes_field(7, (f.default:gsub("[^%w ]", function(c) return ("\\%03o"):format(c:byte()) end)))
    else
      out[#out + 1] = bytes_field(7, tostring(f.default))
    end
  end
  if f.packed ~= nil then out[#out + 1] = bytes_field(8, int_field(2, f.packed and 1 or 0)) end
  if f.oneof then out[#out + 1] = int_field(9, f.oneof) end
  if f.proto3_optional then out[#out + 1] = int_field(17, 1) end
  return concat(out)
end

local function enum_bytes(e)
  local out = { bytes_field(1, e.name) }
  for _, v in ipairs(e.values) do
    out[#out + 1] = bytes_field(2, bytes_field(1, v.name) .. int_field(2, v.number))
  end
  return concat(out)
end

local function message_bytes(m, types, syntax, fail)
  local out = { bytes_field(1, m.name) }
  -- proto3 optional fields each get a oneof of their own, after the declared ones.
  local oneofs = { table.unpack(m.oneofs) }
  for _, f in ipairs(m.fields) do
    if f.proto3_optional then
      oneofs[#oneofs + 1] = "_" .. f.name
      f.oneof = #oneofs - 1
    end
  end
  for _, f in ipairs(m.fields) do out[#out + 1] = bytes_field(2, field_bytes(f, types, m.full, syntax, fail)) end
  for _, n in ipairs(m.messages) do out[#out + 1] = bytes_field(3, message_bytes(n, types, syntax, fail)) end
  for _, e in ipairs(m.enums) do out[#out + 1] = bytes_field(4, enum_bytes(e)) end
  if m.map_entry then out[#out + 1] = bytes_field(7, int_field(7, 1)) end
  for _, o in ipairs(oneofs) do out[#out + 1] = bytes_field(8, bytes_field(1, o)) end
  return concat(out)
end

-- ----- the compiler -----

local Compiler = {}
Compiler.__index = Compiler

local M = setmetatable({}, Compiler)

function M.new()
  return setmetatable({ include_imports = true, parsed = {} }, Compiler)
end

M.parsed = {}
M.include_imports = true

-- Parses a file and, through the reader, every file it imports; gives the file's record.
function Compiler:parse(text, name, seen)
  name = name or "=text"
  local parser = setmetatable({ list = lexer(text, name), pos = 1, name = name }, P)
  local f = parser:file()
  f.name, f.fail = name, function(msg) error(name .. ": " .. msg, 0) end
  f.types = {}
  collect(f.types, f.package and ("." .. f.package) or "", f.messages, "message")
  collect(f.types, f.package and ("." .. f.package) or "", f.enums, "enum")
  f.deps = {}
  seen = seen or {}
  seen[name] = true
  for _, dep in ipairs(f.imports) do
    if seen[dep] then error(name .. ": import cycle through " .. dep, 0) end
    local d = self.parsed[dep]
    if not d then
      local data, err = read(dep)
      if not data then error(name .. ": import " .. dep .. ": " .. err, 0) end
      d = self:parse(data, dep, seen)
      self.parsed[dep] = d
    end
    f.deps[#f.deps + 1] = d
  end
  seen[name] = nil
  return f
end

local function file_bytes(f)
  local types = {}
  local function add(file)
    for k, v in pairs(file.types) do types[k] = v end
    for _, d in ipairs(file.deps) do add(d) end
  end
  add(f)
  local out = { bytes_field(1, f.name) }
  if f.package then out[#out + 1] = bytes_field(2, f.package) end
  for _, dep in ipairs(f.imports) do out[#out + 1] = bytes_field(3, dep) end
  for _, m in ipairs(f.messages) do out[#out + 1] = bytes_field(4, message_bytes(m, types, f.syntax, f.fail)) end
  for _, e in ipairs(f.enums) do out[#out + 1] = bytes_field(5, enum_bytes(e)) end
  out[#out + 1] = bytes_field(12, f.syntax)
  return concat(out)
end

-- compile(text[, name]) -> a FileDescriptorSet: the file, and its imports first when include_imports is on.
function Compiler:compile(text, name)
  local f = self:parse(text, name)
  local files, done = {}, {}
  local function add(file)
    if done[file] then return end
    done[file] = true
    if self.include_imports then for _, d in ipairs(file.deps) do add(d) end end
    files[#files + 1] = bytes_field(1, file_bytes(file))
  end
  add(f)
  return concat(files)
end

function Compiler:compilefile(name)
  local data, err = read(name)
  if not data then error(err, 2) end
  return self:compile(data, name)
end

-- load(text[, name]): compiles into pb; true, or nil and the reason.
function Compiler:load(text, name)
  local ok, set = pcall(self.compile, self, text, name)
  if not ok then return nil, set end
  return pb.load(set)
end

function Compiler:loadfile(name)
  local data, err = read(name)
  if not data then return nil, err end
  return self:load(data, name)
end

return M
