-- Schema text to the binary schema that sproto.core reads. The text: types ".Name { field tag : type ... }"
-- (types nest; "*type" is an array, "*Type(key)" an array keyed by the element's field, "*Type()" a map of a
-- two-field type, "integer(n)" a fixed-point number with n decimals) and protocols
-- "name tag { request Type|{...} response Type|{...}|nil }"; "#" starts a comment.
local concat, sort, pack, error, tonumber, pairs, ipairs = table.concat, table.sort, string.pack, error, tonumber, pairs, ipairs

local M = {}

local BUILTIN = { integer = 0, boolean = 1, string = 2, binary = 2, double = 3 }

-- ----- the text -----

local function tokens(text, chunkname)
  local list, pos, line = {}, 1, 1
  local n = #text
  while pos <= n do
    local c = text:sub(pos, pos)
    if c == "\n" then
      line = line + 1
      pos = pos + 1
    elseif c:match("%s") then
      pos = pos + 1
    elseif c == "#" then
      local e = text:find("\n", pos, true) or n + 1
      pos = e
    elseif c:match("[{}:*()]") then
      list[#list + 1] = { c, c, line }
      pos = pos + 1
    else
      local word = text:match("^%.?[%a_][%w_%.]*", pos) or text:match("^%d+", pos)
      if not word then error(("%s:%d: unexpected '%s'"):format(chunkname, line, c), 0) end
      list[#list + 1] = { word:match("^%d") and "number" or "name", word, line }
      pos = pos + #word
    end
  end
  return list
end

local Parser = {}
Parser.__index = Parser

function Parser:fail(msg, tok)
  tok = tok or self.list[self.pos] or { nil, "end of text", self.list[#self.list] and self.list[#self.list][3] or 1 }
  error(("%s:%d: %s"):format(self.chunkname, tok[3], msg), 0)
end

function Parser:peek() local t = self.list[self.pos] return t and t[1], t and t[2] end

function Parser:take(kind, what)
  local t = self.list[self.pos]
  if not t or t[1] ~= kind then self:fail((what or kind) .. " expected") end
  self.pos = self.pos + 1
  return t[2], t
end

function Parser:tag()
  local s, tok = self:take("number", "a tag")
  local v = tonumber(s)
  if v > 32767 then self:fail("tag " .. s .. " out of range", tok) end
  return v
end

-- A field's type: "*"? name ("(" key? ")")? -- name may be integer(n).
function Parser:field_type(field)
  if self:peek() == "*" then
    self.pos = self.pos + 1
    field.array = true
  end
  local name, tok = self:take("name", "a type")
  field.typename, field.line = name, tok
  if self:peek() == "(" then
    self.pos = self.pos + 1
    local kind, value = self:peek()
    if kind == "number" then
      self.pos = self.pos + 1
      if name ~= "integer" then self:fail("only integer takes a number of decimals", tok) end
      if tonumber(value) > 18 then self:fail("at most 18 decimals", tok) end
      field.decimal = math.tointeger(10 ^ tonumber(value))
    elseif kind == "name" then
      self.pos = self.pos + 1
      field.key = value
    else
      field.map = true
    end
    self:take(")", "')'")
    if (field.key or field.map) and not field.array then self:fail("a key needs an array", tok) end
  end
end

function Parser:struct(fullname, types)
  if types[fullname] then self:fail("type " .. fullname .. " defined twice") end
  local t = { name = fullname, fields = {}, scope = fullname }
  types[fullname] = t
  self:take("{", "'{'")
  local tags, names = {}, {}
  while true do
    local kind, value = self:peek()
    if kind == "}" then self.pos = self.pos + 1 break end
    if kind == "name" and value:sub(1, 1) == "." then
      self.pos = self.pos + 1
      self:struct(fullname .. value, types)
    else
      local name, tok = self:take("name", "a field name")
      local field = { name = name, tag = self:tag() }
      self:take(":", "':'")
      self:field_type(field)
      if tags[field.tag] then self:fail("tag " .. field.tag .. " used twice in " .. fullname, tok) end
      if names[name] then self:fail("field " .. name .. " defined twice in " .. fullname, tok) end
      tags[field.tag], names[name] = true, true
      t.fields[#t.fields + 1] = field
    end
  end
  return t
end

function Parser:protocol(name, types, protocols)
  local p = { name = name, tag = self:tag() }
  if protocols[name] then self:fail("protocol " .. name .. " defined twice") end
  protocols[name] = p
  self:take("{", "'{'")
  while true do
    local kind = self:peek()
    if kind == "}" then self.pos = self.pos + 1 break end
    local which, tok = self:take("name", "request or response")
    if which ~= "request" and which ~= "response" then self:fail("request or response expected", tok) end
    if p[which] ~= nil then self:fail(which .. " given twice in " .. name, tok) end
    if self:peek() == "{" then
      local t = self:struct(name .. "." .. which, types)
      p[which] = t.name
    else
      local ref, rtok = self:take("name", "a type")
      if ref == "nil" then
        if which == "request" then self:fail("a request cannot be nil", rtok) end
        p.confirm = true
        p[which] = false
      else
        p[which] = ref
        p[which .. "_line"] = rtok
      end
    end
  end
  return p
end

function Parser:document(types, protocols)
  while self.pos <= #self.list do
    local name, tok = self:take("name", "a type or a protocol")
    if name:sub(1, 1) == "." then self:struct(name:sub(2), types)
    else
      if name:find(".", 1, true) then self:fail("a protocol name has no '.'", tok) end
      self:protocol(name, types, protocols)
    end
  end
end

-- ----- names and checks -----

-- A type named in scope "A.B" is looked for as A.B.X, then A.X, then X.
local function resolve(types, scope, name)
  while true do
    local full = scope and scope ~= "" and (scope .. "." .. name) or name
    if types[full] then return full end
    if not scope or scope == "" then return nil end
    scope = scope:match("^(.*)%.[^%.]*$") or ""
  end
end

local function check(parser, types, protocols)
  for _, t in pairs(types) do
    for _, f in ipairs(t.fields) do
      if BUILTIN[f.typename] then
        if f.key or f.map then parser:fail("a key needs an array of a type", f.line) end
        if f.decimal and f.typename ~= "integer" then parser:fail("decimals on a non-integer", f.line) end
      else
        local full = resolve(types, t.scope, f.typename)
        if not full then parser:fail("type " .. f.typename .. " is not defined", f.line) end
        f.typename = full
      end
    end
  end
  for _, t in pairs(types) do
    for _, f in ipairs(t.fields) do
      local et = types[f.typename]
      if f.key then
        local keyfield
        for _, ef in ipairs(et.fields) do if ef.name == f.key then keyfield = ef end end
        if not keyfield or keyfield.array or not BUILTIN[keyfield.typename] or keyfield.typename == "double" then
          parser:fail("key " .. f.key .. " is not an integer, string or boolean field of " .. et.name, f.line)
        end
        f.keytag = keyfield.tag
      elseif f.map then
        if #et.fields ~= 2 then parser:fail("a map's type " .. et.name .. " needs two fields", f.line) end
      end
    end
  end
  for _, p in pairs(protocols) do
    for _, which in ipairs { "request", "response" } do
      local ref = p[which]
      if ref then
        local full = types[ref] and ref or resolve(types, nil, ref)
        if not full then parser:fail("type " .. ref .. " is not defined", p[which .. "_line"]) end
        p[which] = full
      end
    end
  end
end

-- ----- the binary schema: itself a sproto message -----

-- One message from { tag, kind, value } entries in ascending tag order; kind: "int", "bool", "string", "structs".
local function message(entries)
  local words, data, last = {}, {}, -1
  for _, e in ipairs(entries) do
    local tag, kind, v = e[1], e[2], e[3]
    if tag > last + 1 then words[#words + 1] = (tag - last - 1) * 2 - 1 end
    last = tag
    if kind == "bool" then
      words[#words + 1] = (v and 1 or 0) * 2 + 2
    elseif kind == "int" and v >= 0 and v < 0x7fff then
      words[#words + 1] = (v + 1) * 2
    else
      words[#words + 1] = 0
      if kind == "int" then
        data[#data + 1] = (v >= -0x80000000 and v <= 0x7fffffff) and pack("<I4i4", 4, v) or pack("<I4i8", 8, v)
      elseif kind == "string" then
        data[#data + 1] = pack("<s4", v)
      else
        local parts = {}
        for i, m in ipairs(v) do parts[i] = pack("<s4", m) end
        data[#data + 1] = pack("<s4", concat(parts))
      end
    end
  end
  local head = { pack("<I2", #words) }
  for i, w in ipairs(words) do head[i + 1] = pack("<I2", w) end
  return concat(head) .. concat(data)
end

local function encode(types, protocols)
  local names = {}
  for name in pairs(types) do names[#names + 1] = name end
  sort(names)
  local index = {}
  for i, name in ipairs(names) do index[name] = i - 1 end
  local tmsgs = {}
  for i, name in ipairs(names) do
    local fields = {}
    local sorted = { table.unpack(types[name].fields) }
    sort(sorted, function(a, b) return a.tag < b.tag end)
    for j, f in ipairs(sorted) do
      local e = { { 0, "string", f.name } }
      local builtin = BUILTIN[f.typename]
      if builtin then
        e[#e + 1] = { 1, "int", builtin }
        if f.typename == "binary" then e[#e + 1] = { 2, "int", 1 }
        elseif f.decimal then e[#e + 1] = { 2, "int", f.decimal } end
      else
        e[#e + 1] = { 2, "int", index[f.typename] }
      end
      e[#e + 1] = { 3, "int", f.tag }
      if f.array then e[#e + 1] = { 4, "bool", true } end
      if f.keytag then e[#e + 1] = { 5, "int", f.keytag } end
      if f.map then e[#e + 1] = { 6, "bool", true } end
      fields[j] = message(e)
    end
    local e = { { 0, "string", name } }
    if #fields > 0 then e[2] = { 1, "structs", fields } end
    tmsgs[i] = message(e)
  end
  local plist = {}
  for _, p in pairs(protocols) do plist[#plist + 1] = p end
  sort(plist, function(a, b) return a.tag < b.tag end)
  local pmsgs = {}
  for i, p in ipairs(plist) do
    if i > 1 and plist[i - 1].tag == p.tag then error("protocols " .. plist[i - 1].name .. " and " .. p.name .. " share tag " .. p.tag, 0) end
    local e = { { 0, "string", p.name }, { 1, "int", p.tag } }
    if p.request then e[#e + 1] = { 2, "int", index[p.request] } end
    if p.response then e[#e + 1] = { 3, "int", index[p.response] } end
    if p.confirm then e[#e + 1] = { 4, "bool", true } end
    pmsgs[i] = message(e)
  end
  local group = {}
  if #tmsgs > 0 then group[#group + 1] = { 0, "structs", tmsgs } end
  if #pmsgs > 0 then group[#group + 1] = { 1, "structs", pmsgs } end
  return message(group)
end

-- parse(text[, name]) -> the binary schema; a mistake in the text raises "name:line: what".
function M.parse(text, chunkname)
  chunkname = chunkname or "=text"
  local parser = setmetatable({ list = tokens(text, chunkname), pos = 1, chunkname = chunkname }, Parser)
  local types, protocols = {}, {}
  parser:document(types, protocols)
  check(parser, types, protocols)
  return encode(types, protocols)
end

return M
