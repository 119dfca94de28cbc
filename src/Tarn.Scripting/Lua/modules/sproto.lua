-- Schemas and the request/response protocol over sproto.core: sproto.parse(text) or sproto.new(binary), then
-- :encode/:decode (plain) and :pencode/:pdecode (0-packed); :host(package) answers and dispatches packets,
-- :attach(schema) makes the function that sends requests.
local read = ...
local core = require "sproto.core"
local setmetatable, error, type, tostring = setmetatable, error, type, tostring

local sproto = {}
local host = {}
local weak = { __mode = "kv" }
local sproto_meta = { __index = sproto, __name = "sproto" }
local host_meta = { __index = host, __name = "sproto.host" }

function sproto.new(binary)
  local cobj = core.newproto(binary)
  return setmetatable({ __cobj = cobj, __tcache = setmetatable({}, weak), __pcache = setmetatable({}, weak) }, sproto_meta)
end

-- A schema handle another state saved with core.saveproto.
function sproto.sharenew(cobj)
  return setmetatable({ __cobj = cobj, __tcache = setmetatable({}, weak), __pcache = setmetatable({}, weak) }, sproto_meta)
end

function sproto.parse(text, name)
  return sproto.new(require("sprotoparser").parse(text, name))
end

-- The binary schema in a file read through the game's file reader.
function sproto.load(name)
  local data, err = read(name)
  if data == nil then error(err, 2) end
  return sproto.new(data)
end

local function querytype(self, typename)
  local st = self.__tcache[typename]
  if st == nil then
    st = core.querytype(self.__cobj, typename)
    if st == nil then error("sproto type " .. typename .. " is not defined", 3) end
    self.__tcache[typename] = st
  end
  return st
end

local function queryproto(self, name)
  local p = self.__pcache[name]
  if p == nil then
    local other, request, response, confirm = core.protocol(self.__cobj, name)
    if other == nil then error("sproto protocol " .. tostring(name) .. " is not defined", 3) end
    local tag, pname = other, name
    if type(name) == "number" then tag, pname = name, other end
    p = { name = pname, tag = tag, request = request, response = response, confirm = confirm }
    self.__pcache[pname] = p
    self.__pcache[tag] = p
  end
  return p
end

function sproto:exist_type(typename) return core.querytype(self.__cobj, typename) ~= nil end

function sproto:exist_proto(name) return core.protocol(self.__cobj, name) ~= nil end

function sproto:queryproto(name) return queryproto(self, name) end

function sproto:encode(typename, message) return core.encode(querytype(self, typename), message) end

function sproto:decode(typename, data, into) return core.decode(querytype(self, typename), data, into) end

function sproto:pencode(typename, message) return core.pack(core.encode(querytype(self, typename), message)) end

function sproto:pdecode(typename, data, into) return core.decode(querytype(self, typename), core.unpack(data), into) end

-- default(typename) or default(protocol, "REQUEST" | "RESPONSE"): a table of the type's zero values.
function sproto:default(name, which)
  if which == nil then return core.default(querytype(self, name)) end
  local p = queryproto(self, name)
  if which == "REQUEST" then return p.request and core.default(p.request) end
  if which == "RESPONSE" then return p.response and core.default(p.response) end
  error("REQUEST or RESPONSE expected", 2)
end

function sproto:request_encode(name, message)
  local p = queryproto(self, name)
  return p.request and core.encode(p.request, message or {}) or "", p.tag
end

function sproto:response_encode(name, message)
  local p = queryproto(self, name)
  return p.response and core.encode(p.response, message or {}) or ""
end

function sproto:request_decode(name, data)
  local p = queryproto(self, name)
  return p.request and (core.decode(p.request, data)) or nil, p.name
end

function sproto:response_decode(name, data)
  local p = queryproto(self, name)
  return p.response and (core.decode(p.response, data)) or nil
end

sproto.pack = core.pack
sproto.unpack = core.unpack

-- ----- the host: a package header type (type, session, ud) before every body -----

function sproto:host(package)
  package = package or "package"
  return setmetatable({ __proto = self, __package = querytype(self, package), __session = {} }, host_meta)
end

local function packet(self, header, body_type, body)
  local head = core.encode(self.__package, header)
  if body_type then return core.pack(head .. core.encode(body_type, body or {})) end
  return core.pack(head)
end

local function responder(self, response, session)
  return function(args, ud)
    return packet(self, { session = session, ud = ud }, response, args)
  end
end

-- "REQUEST", name, request, respond (when the sender waits for an answer), ud
-- or "RESPONSE", session, response, ud
function host:dispatch(data)
  local bin = core.unpack(data)
  local header, used = core.decode(self.__package, bin)
  local body = bin:sub(used + 1)
  if header.type then
    local p = queryproto(self.__proto, header.type)
    local request = p.request and (core.decode(p.request, body)) or nil
    if header.session then
      return "REQUEST", p.name, request, responder(self, p.response, header.session), header.ud
    end
    return "REQUEST", p.name, request, nil, header.ud
  end
  local session = header.session
  if session == nil then error("a response without a session", 2) end
  local response = self.__session[session]
  if response == nil then error("a response to unknown session " .. tostring(session), 2) end
  self.__session[session] = nil
  if response == true then return "RESPONSE", session, nil, header.ud end
  return "RESPONSE", session, (core.decode(response, body)), header.ud
end

-- The function that makes request packets of the other side's protocols: request(name, args, session, ud).
function host:attach(other)
  return function(name, args, session, ud)
    local p = queryproto(other, name)
    if session then self.__session[session] = p.response or true end
    return packet(self, { type = p.tag, session = session, ud = ud }, p.request, args)
  end
end

return sproto
